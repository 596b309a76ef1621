namespace Engine;

/// <summary>The filter a synthesised instrument's oscillators pass through.</summary>
public enum SynthFilter
{
    None = 0,
    Lowpass = 1,
    Highpass = 2,
    Bandpass = 3,
}
