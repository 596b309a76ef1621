using System.Numerics;

namespace Engine;

/// <summary>
/// The shape of a generated sprite, known without painting it: its size in pixels, its nine-slice borders
/// (left, bottom, right, top) and its pivot (0..1 from the bottom-left; the centre when unset).
/// </summary>
public readonly record struct ArtLayout(int Width, int Height, Vector4 Border = default, Vector2? Pivot = null);
