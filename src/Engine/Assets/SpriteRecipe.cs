using System.Numerics;

namespace Engine;

/// <summary>What a sprite asset file asks for: a generator, its parameters and the sprite's size and shape.</summary>
public sealed class SpriteRecipe
{
    public string Address { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public string Generator { get; init; } = string.Empty;

    public int Width { get; init; } = 64;

    public int Height { get; init; } = 64;

    public float PixelsPerUnit { get; init; } = 100f;

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; init; }

    public IReadOnlyDictionary<string, string> Parameters { get; init; } = new Dictionary<string, string>();

    /// <summary>No pixels are needed: a headless run keeps only the size.</summary>
    public bool Headless { get; init; }

    public string Parameter(string key, string fallback = "") => Parameters.TryGetValue(key, out var v) ? v : fallback;
}
