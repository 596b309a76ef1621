namespace Engine.UI;

/// <summary>A texture drawn over the rect, for pictures that are not sprites (downloaded avatars).</summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (!ReferenceEquals(_texture, value))
            {
                _texture = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The part of the texture shown (0..1, v down).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Decodes PNG bytes (downloaded, say) on the calling thread, the main one, and shows the picture. Bytes that do
    /// not decode are logged and the current texture stays.
    /// </summary>
    public bool LoadPng(ReadOnlySpan<byte> png, string name = "downloaded")
    {
        try
        {
            Texture = PngDecoder.Decode(png, name);
            return true;
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError($"Image '{name}' for '{Owner.GetFullName()}' could not be read: {e.Message}");
            return false;
        }
    }

    protected override void OnPopulate(UIMeshBuilder builder)
    {
        // Without a texture it is a plain quad of its colour, as an image without a sprite is.
        builder.AddQuad(_texture, builder.Rect, _uvRect, Color);
    }
}
