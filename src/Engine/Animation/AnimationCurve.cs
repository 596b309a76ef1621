using System.Collections.ObjectModel;

namespace Engine;

/// <summary>
/// A keyframed curve: cubic Hermite interpolation between keys using their tangents, and a wrap mode
/// for the time before the first key and one for after the last. A curve with no keys gives 0,
/// one key gives its value everywhere. Not thread-safe; curves are read and edited on the main thread.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();
    private readonly ReadOnlyCollection<Keyframe> _readOnlyKeys;

    public AnimationCurve()
    {
        _readOnlyKeys = _keys.AsReadOnly();
    }

    /// <summary>A curve through <paramref name="keys"/>, which may come in any order.</summary>
    public AnimationCurve(params IEnumerable<Keyframe> keys)
        : this()
    {
        SetKeys(keys);
    }

    public WrapMode PreWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode PostWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>The keys, ordered by time.</summary>
    public IReadOnlyList<Keyframe> Keys => _readOnlyKeys;

    /// <summary>The number of keys.</summary>
    public int Length => _keys.Count;

    /// <summary>Time from the first key to the last; 0 with fewer than two keys.</summary>
    public float Duration => _keys.Count < 2 ? 0f : _keys[^1].Time - _keys[0].Time;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1); held flat outside. One key when t0 == t1.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1)
        {
            return new AnimationCurve(new Keyframe(t0, v0));
        }

        var slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>The value <paramref name="value"/> from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) => Linear(t0, value, t1, value);

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1): flat tangents at both keys. One key when t0 == t1.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        t0 == t1 ? new AnimationCurve(new Keyframe(t0, v0)) : new AnimationCurve(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Replaces all keys; they are sorted by time (keys at equal times keep their order).</summary>
    public void SetKeys(IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _keys.Clear();
        _keys.AddRange(sorted);
    }

    /// <summary>Inserts a key in time order and returns its index; -1 (and nothing added) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < _keys.Count && _keys[index].Time < key.Time)
        {
            index++;
        }

        if (index < _keys.Count && _keys[index].Time == key.Time)
        {
            return -1;
        }

        _keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>The curve's value at <paramref name="time"/>. Does not allocate.</summary>
    public float Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time))
        {
            return float.NaN;
        }

        var first = _keys[0];
        var last = _keys[count - 1];
        var length = last.Time - first.Time;
        if (time < first.Time)
        {
            if (length <= 0f || PreWrapMode is WrapMode.Clamp or WrapMode.ClampForever)
            {
                return first.Value;
            }

            time = Wrap(time, first.Time, length, PreWrapMode);
        }
        else if (time > last.Time)
        {
            if (length <= 0f || PostWrapMode is WrapMode.Clamp or WrapMode.ClampForever)
            {
                return last.Value;
            }

            time = Wrap(time, first.Time, length, PostWrapMode);
        }

        // Infinite times cannot be wrapped; and rounding may land a wrapped time just on the last key.
        if (float.IsNaN(time))
        {
            return float.NaN;
        }

        if (time >= last.Time)
        {
            return last.Value;
        }

        var index = SegmentStart(time);
        return Hermite(_keys[index], _keys[index + 1], time);
    }

    private static float Wrap(float time, float start, float length, WrapMode mode)
    {
        var offset = time - start;
        if (mode == WrapMode.Loop)
        {
            return start + (offset - (MathF.Floor(offset / length) * length));
        }

        // PingPong: position within a double-length period, folded back on its second half.
        var period = 2f * length;
        var inPeriod = offset - (MathF.Floor(offset / period) * period);
        return start + (inPeriod <= length ? inPeriod : period - inPeriod);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        var m0 = a.OutTangent * dt;
        var m1 = b.InTangent * dt;
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
        {
            return a.Value;
        }

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (((2f * s3) - (3f * s2) + 1f) * a.Value)
            + ((s3 - (2f * s2) + s) * m0)
            + (((-2f * s3) + (3f * s2)) * b.Value)
            + ((s3 - s2) * m1);
    }

    /// <summary>The last key index i with keys[i].Time &lt;= time, for first.Time &lt;= time &lt; last.Time.</summary>
    private int SegmentStart(float time)
    {
        int lo = 0, hi = _keys.Count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
