using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's frame into the window. Commands arrive in engine screen space (y up) and are flipped to the
/// window's y-down space here. Textures are uploaded on first use and again whenever their pixels change; one
/// without pixels draws as a plain quad of its colour. Must be used on the thread that opened the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int SweepInterval = 600;

    private readonly RaylibFonts _fonts;
    private readonly ClipStack _clips = new();
    private readonly List<(WeakReference<Texture> Owner, GpuTexture Gpu)> _uploads = new();
    private readonly Utf8Line _line = new();
    private int _screenHeight;
    private Rect _area;
    private bool _boxed;
    private int _framesSinceSweep;
    private bool _inFrame;
    private string? _capturePath;

    public RaylibRenderer(RaylibFonts fonts)
    {
        _fonts = fonts;
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    public ITextMeasurer TextMeasurer { get; }

    public RaylibFonts Fonts => _fonts;

    /// <summary>
    /// Where the frame goes in the window, in window pixels from the top-left; what lies outside it is drawn as bars.
    /// Empty: the whole window.
    /// </summary>
    public Rect GameArea { get; set; }

    /// <summary>The colour of the bars beside a letterboxed frame.</summary>
    public Color BarColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Whether the last requested capture was written: none until one was attempted.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    /// <summary>Writes the next finished frame to an image file (PNG by its extension) at exactly this path.</summary>
    public void CaptureNextFrame(string path)
    {
        _capturePath = Path.GetFullPath(path);
        LastCaptureSucceeded = null;
    }

    public void BeginFrame(int width, int height, Color clearColor)
    {
        if (_capturePath != null)
        {
            // A captured frame shows every character it has noted so far, not placeholders for atlases under way.
            _fonts.Flush();
        }

        _fonts.Refresh();
        if (++_framesSinceSweep >= SweepInterval)
        {
            _framesSinceSweep = 0;
            ReleaseDeadTextures();
        }

        _clips.Clear();
        _screenHeight = height;
        _inFrame = true;
        RL.BeginDrawing();
        _area = GameArea.Width > 0f && GameArea.Height > 0f ? GameArea : new Rect(0f, 0f, width, height);
        _boxed = _area.X != 0f || _area.Y != 0f || _area.Width != RL.GetRenderWidth() || _area.Height != RL.GetRenderHeight();
        if (_boxed)
        {
            // The frame is drawn shifted into its area and cut to it, so nothing of the world spills into the bars.
            RL.ClearBackground(ToRaylib(BarColor with { A = 1f }));
            RL.DrawRectangle((int)_area.X, (int)_area.Y, (int)_area.Width, (int)_area.Height, ToRaylib(clearColor with { A = 1f }));
            Rlgl.PushMatrix();
            Rlgl.Translatef(_area.X, _area.Y, 0f);
            ApplyWindowScissor(_area);
        }
        else
        {
            RL.ClearBackground(ToRaylib(clearColor with { A = 1f }));
        }

        // Mirrored sprites (negative scale) turn their quads round; nothing in 2D should be culled for that.
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawQuad(in QuadCommand quad)
    {
        if (quad.Color.A <= 0f)
        {
            return;
        }

        var id = Rlgl.GetTextureIdDefault();
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (quad.Texture != null && Upload(quad.Texture) is { } gpu)
        {
            id = gpu.Id;
            uv = quad.Uv;
        }

        Emit(id, quad.TopLeft, quad.BottomLeft, quad.BottomRight, quad.TopRight, uv, quad.Color);
    }

    public void DrawNineSlice(in NineSliceCommand nineSlice)
    {
        if (nineSlice.Color.A <= 0f)
        {
            return;
        }

        var sprite = nineSlice.Sprite;
        if (Upload(sprite.Texture) is not { } gpu)
        {
            EmitAxis(Rlgl.GetTextureIdDefault(), nineSlice.ScreenRect, new Rect(0f, 0f, 1f, 1f), nineSlice.Color);
            return;
        }

        if (!sprite.HasBorder)
        {
            EmitAxis(gpu.Id, nineSlice.ScreenRect, sprite.Uv, nineSlice.Color);
            return;
        }

        Span<NineSliceLayout.Cell> cells = stackalloc NineSliceLayout.Cell[NineSliceLayout.MaxCells];
        var count = NineSliceLayout.Compute(nineSlice, cells);
        for (var i = 0; i < count; i++)
        {
            EmitAxis(gpu.Id, cells[i].Screen, cells[i].Uv, nineSlice.Color);
        }
    }

    public unsafe void DrawText(in TextCommand text)
    {
        var characters = text.Characters.Span;
        if (characters.IsEmpty || text.Color.A <= 0f || text.FontSize <= 0f)
        {
            return;
        }

        _fonts.Note(characters);
        var font = _fonts.Get(text.Bold);
        var size = _fonts.PixelSize(text.FontSize, text.Bold);
        var spacing = _fonts.Spacing(size, text.Bold);
        var lineHeight = TextMeasurer.LineHeight(text.FontSize);
        var inset = (lineHeight - size) / 2f;
        var anchor = ScreenSpace.ToWindow(text.Position, _screenHeight);
        var colour = ToRaylib(text.Color);
        var rest = characters;
        for (var i = 0; ; i++)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > 0)
            {
                // The origin shifts each line down from the anchor so rotation turns the whole block about its corner;
                // the engine turns counter-clockwise for positive angles, the window clockwise.
                var origin = new Vector2(0f, -((i * lineHeight) + inset));
                if (_fonts.OnFirstPage(line, text.Bold))
                {
                    fixed (byte* utf8 = _line.Encode(line))
                    {
                        RL.DrawTextPro(font, (sbyte*)utf8, anchor, origin, -text.Rotation, size, spacing, colour);
                    }
                }
                else
                {
                    DrawPagedLine(line, text.Bold, anchor, origin, -text.Rotation, size, spacing, colour);
                }
            }

            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
        }
    }

    /// <summary>
    /// A line with characters on later atlas pages, each drawn from its own page; placed as the single-font text call
    /// places its characters.
    /// </summary>
    private unsafe void DrawPagedLine(ReadOnlySpan<char> line, bool bold, Vector2 position, Vector2 origin, float rotation, float size, float spacing, RColor colour)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        Rlgl.Translatef(-origin.X, -origin.Y, 0f);
        var scale = size / RaylibFonts.BaseSize;
        var x = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var codepoint = rune.Value;
            var font = _fonts.FontFor(codepoint, bold);
            if (codepoint != ' ' && codepoint != '\t')
            {
                RL.DrawTextCodepoint(font, codepoint, new Vector2(x, 0f), size, colour);
            }

            var index = RL.GetGlyphIndex(font, codepoint);
            var advance = font.Glyphs[index].AdvanceX;
            x += (advance == 0 ? font.Recs[index].Width * scale : advance * scale) + spacing;
        }

        Rlgl.PopMatrix();
    }

    public void PushClip(Rect screenRect) => ApplyScissor(_clips.Push(screenRect));

    public void PopClip()
    {
        if (!_clips.Pop())
        {
            EngineLog.LogError("PopClip without a matching PushClip; ignored.");
            return;
        }

        if (_clips.Current is { } outer)
        {
            ApplyScissor(outer);
        }
        else
        {
            EndScissor();
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        if (_clips.Depth > 0)
        {
            EngineLog.LogError($"{_clips.Depth} clip rectangle(s) were left pushed at the end of the frame.");
            _clips.Clear();
            EndScissor();
        }

        if (_boxed)
        {
            Rlgl.PopMatrix();
            RL.EndScissorMode();
        }

        if (_capturePath != null)
        {
            // Read back before the buffers swap: afterwards the back buffer's contents are undefined.
            Rlgl.DrawRenderBatchActive();
            LastCaptureSucceeded = ScreenCapture.Write(_capturePath);
            _capturePath = null;
        }

        _inFrame = false;

        // Characters this frame noted are rasterised while it is presented.
        _fonts.StartNewAtlases();

        // Presents the frame, waits out the target frame rate and polls the window's events for the next frame.
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _uploads)
        {
            gpu.Unload();
        }

        _uploads.Clear();
        _fonts.Dispose();
    }

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private void EmitAxis(uint textureId, Rect screen, Rect uv, Color color) =>
        Emit(textureId, new Vector2(screen.XMin, screen.YMax), screen.Min, new Vector2(screen.XMax, screen.YMin), screen.Max, uv, color);

    /// <summary>One quad in the window's winding: top-left, bottom-left, bottom-right, top-right (engine corners).</summary>
    private void Emit(uint textureId, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect uv, Color color)
    {
        var h = (float)_screenHeight;
        var c = ToRaylib(color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.XMin, uv.YMin);
        Rlgl.Vertex2f(topLeft.X, h - topLeft.Y);
        Rlgl.TexCoord2f(uv.XMin, uv.YMax);
        Rlgl.Vertex2f(bottomLeft.X, h - bottomLeft.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMax);
        Rlgl.Vertex2f(bottomRight.X, h - bottomRight.Y);
        Rlgl.TexCoord2f(uv.XMax, uv.YMin);
        Rlgl.Vertex2f(topRight.X, h - topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void ApplyScissor(Rect rect)
    {
        var (x, y, w, h) = ScreenSpace.ToScissor(rect, _screenHeight);
        RL.BeginScissorMode(x + (int)_area.X, y + (int)_area.Y, w, h);
    }

    private static void ApplyWindowScissor(Rect area) => RL.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);

    /// <summary>With no clip of the frame's own left, drawing is still cut to the frame's area when it is letterboxed.</summary>
    private void EndScissor()
    {
        if (_boxed)
        {
            ApplyWindowScissor(_area);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    private GpuTexture? Upload(Texture texture)
    {
        if (texture.Pixels == null)
        {
            return null;
        }

        if (texture.RendererData is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            texture.RendererData = gpu;
            _uploads.Add((new WeakReference<Texture>(texture), gpu));
        }

        if (!gpu.Sync(texture))
        {
            return null;
        }

        return gpu;
    }

    private void ReleaseDeadTextures()
    {
        for (var i = _uploads.Count - 1; i >= 0; i--)
        {
            if (!_uploads[i].Owner.TryGetTarget(out _))
            {
                _uploads[i].Gpu.Unload();
                _uploads.RemoveAt(i);
            }
        }
    }

    /// <summary>The window's copy of a texture, kept in <see cref="Texture.RendererData"/>.</summary>
    private sealed class GpuTexture
    {
        private Texture2D _handle;
        private int _version = -1;
        private bool? _repeat;
        private bool _failed;

        public uint Id => _handle.Id;

        /// <summary>Uploads new pixels and wrap mode as needed; false when the texture cannot be drawn textured.</summary>
        public unsafe bool Sync(Texture texture)
        {
            var pixels = texture.Pixels!;
            if (_version != texture.Version)
            {
                _version = texture.Version;
                if (_handle.Id != 0)
                {
                    RL.UpdateTexture(_handle, pixels);
                }
                else
                {
                    fixed (byte* data = pixels)
                    {
                        var image = new Image
                        {
                            Data = data,
                            Width = texture.Width,
                            Height = texture.Height,
                            Mipmaps = 1,
                            Format = PixelFormat.UncompressedR8G8B8A8,
                        };
                        _handle = RL.LoadTextureFromImage(image);
                    }

                    if (_handle.Id == 0)
                    {
                        if (!_failed)
                        {
                            EngineLog.LogError($"Texture '{texture.Name}' could not be uploaded; it draws as a plain quad.");
                        }

                        _failed = true;
                        return false;
                    }

                    _failed = false;
                    _repeat = null;
                    RL.SetTextureFilter(_handle, TextureFilter.Bilinear);
                }
            }

            if (_handle.Id == 0)
            {
                return false;
            }

            if (_repeat != texture.Repeat)
            {
                _repeat = texture.Repeat;
                RL.SetTextureWrap(_handle, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            }

            return true;
        }

        public void Unload()
        {
            if (_handle.Id != 0)
            {
                RL.UnloadTexture(_handle);
                _handle = default;
            }
        }
    }
}
