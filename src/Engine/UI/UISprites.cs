using System.Numerics;

namespace Engine.UI;

/// <summary>Simple sprites made in code for UI panels and bars: rounded rectangles ready for nine-slicing.</summary>
public static class UISprites
{
    /// <summary>
    /// A rounded rectangle with soft edges and an optional outline, with nine-slice borders just past the corners.
    /// </summary>
    public static Sprite RoundedRect(string name, int size, float radius, Color fill, Color? outline = null, float outlineWidth = 0f)
    {
        size = Math.Max(4, size);
        radius = Math.Clamp(radius, 0f, size / 2f);
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Signed distance to the rounded rectangle, negative inside.
                var p = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half));
                var q = p - new Vector2(half - radius);
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                var coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                var color = fill;
                if (outline is { } o && outlineWidth > 0f)
                {
                    var inner = Math.Clamp(0.5f - (outside + outlineWidth), 0f, 1f);
                    color = Color.Lerp(o, fill, inner);
                }

                var (r, g, b, a) = (color with { A = color.A * coverage }).ToBytes();
                var i = ((y * size) + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        }

        var texture = new Texture(name, size, size, pixels);
        var border = MathF.Min(MathF.Ceiling(radius + outlineWidth) + 1f, (size / 2f) - 1f);
        return new Sprite(name, texture, border: new Vector4(border, border, border, border));
    }

    /// <summary>A small opaque white sprite, tinted by the image colour.</summary>
    public static Sprite Solid(string name = "white")
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return new Sprite(name, new Texture(name, 4, 4, pixels));
    }
}
