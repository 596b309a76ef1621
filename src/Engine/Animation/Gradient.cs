namespace Engine;

/// <summary>
/// A colour over time 0..1 made of colour keys (red, green, blue) and alpha keys, evaluated separately.
/// Without colour keys the colour is white; without alpha keys it is opaque, so an empty gradient is white.
/// Times outside 0..1 are clamped. Not thread-safe.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [];
    private GradientAlphaKey[] _alphaKeys = [];
    private float[] _colorTimes = [];
    private float[] _alphaTimes = [];

    public Gradient()
    {
    }

    public Gradient(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        Mode = mode;
    }

    public GradientMode Mode { get; set; }

    /// <summary>The colour keys, ordered by time.</summary>
    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys.AsReadOnly();

    /// <summary>The alpha keys, ordered by time.</summary>
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys.AsReadOnly();

    /// <summary>Replaces all keys; each list is sorted by time (keys at equal times keep their order).</summary>
    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        _colorKeys = colorKeys.OrderBy(k => k.Time).ToArray();
        _alphaKeys = alphaKeys.OrderBy(k => k.Time).ToArray();
        _colorTimes = _colorKeys.Select(k => k.Time).ToArray();
        _alphaTimes = _alphaKeys.Select(k => k.Time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1). Does not allocate.</summary>
    public Color Evaluate(float time)
    {
        time = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);

        var color = Color.White;
        if (_colorKeys.Length > 0)
        {
            var (a, b, f) = Locate(_colorTimes, time, Mode);
            color = Color.Lerp(_colorKeys[a].Color, _colorKeys[b].Color, f);
        }

        var alpha = 1f;
        if (_alphaKeys.Length > 0)
        {
            var (a, b, f) = Locate(_alphaTimes, time, Mode);
            alpha = _alphaKeys[a].Alpha + ((_alphaKeys[b].Alpha - _alphaKeys[a].Alpha) * f);
        }

        return color with { A = alpha };
    }

    /// <summary>The two keys to blend at <paramref name="time"/> and the share of the second.</summary>
    private static (int A, int B, float F) Locate(float[] times, float time, GradientMode mode)
    {
        var last = times.Length - 1;
        if (mode == GradientMode.Fixed)
        {
            // The first key at or after the time; past the last key, the last one.
            var index = 0;
            while (index < last && times[index] < time)
            {
                index++;
            }

            return (index, index, 0f);
        }

        if (time <= times[0])
        {
            return (0, 0, 0f);
        }

        if (time >= times[last])
        {
            return (last, last, 0f);
        }

        var i = 0;
        while (times[i + 1] <= time)
        {
            i++;
        }

        return (i, i + 1, (time - times[i]) / (times[i + 1] - times[i]));
    }
}
