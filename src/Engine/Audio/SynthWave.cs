namespace Engine;

/// <summary>The oscillator shape of a synthesised instrument.</summary>
public enum SynthWave
{
    Sine = 0,
    Triangle = 1,
    Saw = 2,
    Square = 3,
    Noise = 4,
}
