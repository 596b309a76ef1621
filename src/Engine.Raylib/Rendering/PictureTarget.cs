namespace Engine.Raylib;

/// <summary>
/// A picture of the window's size that is drawn into and then put in the window whole. Its rows are stored top first
/// and, where the system's GL lets it be chosen, its bytes in the order of the window's own pixels, as the window
/// stores its back buffer. So the driver copies it into the back buffer as memory: under the software rasteriser of a
/// virtual display a copy costs a small part of drawing it as a quad, and with the window fully written nothing is left
/// for a clear either. Where the copy is not available (or the driver refuses it) it is drawn as a quad instead.
/// </summary>
internal sealed unsafe class PictureTarget
{
    private static bool _copyRefused;
    private readonly uint _framebuffer;
    private bool _copyChecked;

    private PictureTarget(uint framebuffer, Texture2D texture)
    {
        _framebuffer = framebuffer;
        Texture = texture;
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Texture coordinates of the whole picture drawn upright as a quad.</summary>
    public static Rect UprightUv => new(0f, 0f, 1f, 1f);

    /// <summary>A new picture (its pixels undefined until drawn), or none when the driver cannot make one.</summary>
    public static PictureTarget? Create(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return null;
        }

        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id != 0 && SystemGl.Gl is { } gl)
        {
            // A sized internal format would leave the byte order to the driver, which takes RGBA first; an unsized
            // one with the data's order named lets it match the window's BGRA.
            gl.Bind(SystemGl.Texture2D, id);
            gl.Image(SystemGl.Texture2D, 0, SystemGl.Rgba, width, height, 0, SystemGl.Bgra, SystemGl.UnsignedByte, null);
            gl.Bind(SystemGl.Texture2D, 0);
        }

        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        if (id == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (id != 0)
            {
                Rlgl.UnloadTexture(id);
            }

            Rlgl.UnloadFramebuffer(framebuffer);
            return null;
        }

        // Shown pixel for pixel: nothing to filter.
        RL.SetTextureFilter(texture, TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return new PictureTarget(framebuffer, texture);
    }

    /// <summary>Draws what follows into the picture, with the window's coordinates (y down from the top).</summary>
    public void Begin()
    {
        RL.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = Texture });

        // Top row first in memory, as in the window: GL's y runs up from the first row, so the projection is turned.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public static void End() => RL.EndTextureMode();

    /// <summary>
    /// Copies the picture over the whole of the window's back buffer, which must be the window's size and have no
    /// scissor set; false (nothing done) when the copy is not available, the caller then draws it as a quad.
    /// </summary>
    public bool CopyToWindow()
    {
        if (_copyRefused || SystemGl.Gl is not { } gl || gl.Blit == null)
        {
            return false;
        }

        if (!_copyChecked)
        {
            // Errors left from earlier calls must not be taken for the copy's.
            for (var i = 0; i < 16 && gl.Error() != SystemGl.NoError; i++)
            {
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(SystemGl.ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(SystemGl.DrawFramebuffer, 0);

        // The window's GL rows run up from its bottom, the picture's up from its top row: the copy turns it over.
        gl.Blit(0, 0, Width, Height, 0, Height, Width, 0, SystemGl.ColorBufferBit, SystemGl.Nearest);
        Rlgl.BindFramebuffer(SystemGl.ReadFramebuffer, 0);
        if (!_copyChecked)
        {
            _copyChecked = true;
            if (gl.Error() != SystemGl.NoError)
            {
                // A multisampled window, say: the quad it is then (this frame and every later one).
                _copyRefused = true;
                EngineLog.LogWarning("Kept pictures cannot be copied into this window; they are drawn as quads.");
                return false;
            }
        }

        return true;
    }

    public void Unload()
    {
        Rlgl.UnloadTexture(Texture.Id);
        Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
