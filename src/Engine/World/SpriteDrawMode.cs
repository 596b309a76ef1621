namespace Engine;

/// <summary>How a sprite renderer fills its area.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,

    /// <summary>Stretched to <see cref="SpriteRenderer.Size"/>, keeping the nine-slice borders unscaled.</summary>
    Sliced,

    /// <summary>Repeated at its own size over <see cref="SpriteRenderer.Size"/>; the last row and column are cut.</summary>
    Tiled,
}
