namespace Engine;

/// <summary>
/// Keyed values of one property on one object, named by its path below the animator's object ("" is the animator's
/// own object, "Body/Flame" a grandchild). Before the first key the first value holds; after the last, the last.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<TrackKey> _keys = new();

    public AnimationTrack(string path, AnimatedProperty property, TrackInterpolation interpolation = TrackInterpolation.Linear)
    {
        Path = path ?? string.Empty;
        Property = property;
        Interpolation = property == AnimatedProperty.Active ? TrackInterpolation.Step : interpolation;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public TrackInterpolation Interpolation { get; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<TrackKey> Keys => _keys;

    /// <summary>Adds a key, keeping time order; a key at an existing time replaces it.</summary>
    public AnimationTrack Key(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
        {
            throw new ArgumentException($"Animation keys need finite numbers, not ({time}, {value}).");
        }

        var index = 0;
        while (index < _keys.Count && _keys[index].Time < time)
        {
            index++;
        }

        if (index < _keys.Count && _keys[index].Time == time)
        {
            _keys[index] = new TrackKey(time, value);
        }
        else
        {
            _keys.Insert(index, new TrackKey(time, value));
        }

        return this;
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        var last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        var next = 1;
        while (_keys[next].Time <= time)
        {
            next++;
        }

        var a = _keys[next - 1];
        if (Interpolation == TrackInterpolation.Step)
        {
            return a.Value;
        }

        var b = _keys[next];
        var t = (time - a.Time) / (b.Time - a.Time);
        return a.Value + ((b.Value - a.Value) * t);
    }
}
