namespace Engine;

/// <summary>
/// One voice of the synthesiser: an oscillator (optionally phase-modulated, doubled with a detuned twin, with a sine an
/// octave under it and noise beside it), an attack-decay-sustain-release envelope, a state-variable filter whose cutoff
/// opens with its own decaying envelope, a pitch glide and vibrato. Times are seconds, pitches semitones or cents.
/// </summary>
public sealed class SynthInstrument
{
    public SynthWave Wave { get; init; } = SynthWave.Sine;

    /// <summary>Modulator frequency as a multiple of the note's; 0 turns phase modulation off (sine only).</summary>
    public float FmRatio { get; init; }

    /// <summary>Modulation depth in radians at the note's start.</summary>
    public float FmIndex { get; init; }

    /// <summary>How long the modulation depth takes to die away; 0 keeps it constant.</summary>
    public float FmDecay { get; init; }

    /// <summary>Cents between the oscillator and its twin; 0 plays one oscillator.</summary>
    public float Detune { get; init; }

    /// <summary>Level of a sine one octave below the note.</summary>
    public float Sub { get; init; }

    /// <summary>Level of white noise mixed into the oscillator.</summary>
    public float Noise { get; init; }

    public float Attack { get; init; } = 0.005f;

    /// <summary>Time the level takes from its peak to (nearly) the sustain level.</summary>
    public float Decay { get; init; } = 0.3f;

    public float Sustain { get; init; }

    public float Release { get; init; } = 0.1f;

    public SynthFilter Filter { get; init; }

    public float Cutoff { get; init; } = 8000f;

    /// <summary>Filter quality: 0.707 is flat, higher rings.</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Hz added to the cutoff at the note's start, dying away over <see cref="FilterDecay"/>.</summary>
    public float FilterEnvelope { get; init; }

    public float FilterDecay { get; init; } = 0.2f;

    /// <summary>How much the cutoff follows the note: 1 moves it an octave per octave, 0 holds it.</summary>
    public float KeyTrack { get; init; }

    /// <summary>Semitones the pitch starts away from the note and glides from, over <see cref="GlideTime"/>.</summary>
    public float GlideFrom { get; init; }

    /// <summary>Semitones the glide ends at (and the pitch stays at).</summary>
    public float GlideTo { get; init; }

    public float GlideTime { get; init; }

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in cents.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoDelay { get; init; }

    /// <summary>Level in dB.</summary>
    public float Gain { get; init; }
}
