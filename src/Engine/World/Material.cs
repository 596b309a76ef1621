using System.Numerics;

namespace Engine;

/// <summary>
/// What a <see cref="MeshRenderer"/> paints with: a main texture, a tint and the texture's offset and scale in
/// texture space (y up, whole units repeat the picture once; set <see cref="Texture.Repeat"/> to wrap).
/// Texture properties are addressed by name or by <see cref="PropertyToId"/>; "_MainTex" is the main texture.
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    public static readonly int MainTextureId = PropertyToId(MainTextureName);

    private readonly Dictionary<int, (Vector2 Offset, Vector2 Scale)> _otherTextures = new();

    public Material(Texture? mainTexture = null) => MainTexture = mainTexture;

    public Texture? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>A stable id for a property name, the same in every run.</summary>
    public static int PropertyToId(string name) => StableHash.Of(name);

    public Material Clone()
    {
        var copy = new Material(MainTexture) { Color = Color, MainTextureOffset = MainTextureOffset, MainTextureScale = MainTextureScale };
        foreach (var (id, value) in _otherTextures)
        {
            copy._otherTextures[id] = value;
        }

        return copy;
    }

    public Vector2 GetTextureOffset(int id) =>
        id == MainTextureId ? MainTextureOffset : _otherTextures.TryGetValue(id, out var v) ? v.Offset : Vector2.Zero;

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(PropertyToId(name));

    public void SetTextureOffset(int id, Vector2 offset)
    {
        if (id == MainTextureId)
        {
            MainTextureOffset = offset;
            return;
        }

        _otherTextures[id] = (offset, _otherTextures.TryGetValue(id, out var v) ? v.Scale : Vector2.One);
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(PropertyToId(name), offset);

    /// <summary>The main texture's region for a quad, as a renderer wants it: 0..1 texture units with v down.</summary>
    internal Rect MainUv()
    {
        var offset = MainTextureOffset;
        var scale = MainTextureScale;
        return new Rect(offset.X, 1f - offset.Y - scale.Y, scale.X, scale.Y);
    }
}
