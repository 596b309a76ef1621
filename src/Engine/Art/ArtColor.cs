namespace Engine;

/// <summary>Colour arithmetic for painting: shades, tints and mixes that keep alpha.</summary>
public static class ArtColor
{
    /// <summary>Darker below 1, brighter above, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>Towards white by t, alpha kept.</summary>
    public static Color Tint(Color c, float t) => Mix(c, Color.White.WithAlpha(c.A), t);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
