namespace Engine;

/// <summary>
/// A named set of property tracks lasting <see cref="Length"/> seconds. A looping clip starts over after its length;
/// any other holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds a track with keys given as (time, value) pairs.</summary>
    public AnimationClip Track(string path, AnimatedProperty property, TrackInterpolation interpolation, params (float Time, float Value)[] keys)
    {
        var track = new AnimationTrack(path, property, interpolation);
        foreach (var (time, value) in keys)
        {
            track.Key(time, value);
        }

        return Add(track);
    }

    public AnimationClip Track(string path, AnimatedProperty property, params (float Time, float Value)[] keys) =>
        Track(path, property, TrackInterpolation.Linear, keys);

    /// <summary>Seconds into the clip for a normalized time: wrapped when looping, else clamped to 0..1.</summary>
    public float TimeAt(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime))
        {
            normalizedTime = 0f;
        }

        var t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return t * Length;
    }
}
