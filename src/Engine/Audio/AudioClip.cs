namespace Engine;

/// <summary>
/// A sound: mono 16-bit samples (optional: headless runs keep only the length) at a sample rate.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[]? samples, float lengthSeconds)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Length = samples != null && sampleRate > 0 ? samples.Length / (float)sampleRate : lengthSeconds;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[]? Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Where an audio backend keeps its loaded sound.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
