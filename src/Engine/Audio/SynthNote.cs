namespace Engine;

/// <summary>One note: when it starts, its pitch in Hz, how long it is held (its release follows), its loudness.</summary>
public readonly record struct SynthNote(double Time, float Frequency, float Length, float Velocity, SynthInstrument Instrument);
