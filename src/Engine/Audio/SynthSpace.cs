namespace Engine;

/// <summary>
/// The room a piece plays in: a feedback echo (its repeats darkened by <see cref="EchoDamping"/>) and a small reverb.
/// A level of 0 leaves either out.
/// </summary>
public sealed class SynthSpace
{
    public float EchoTime { get; init; }

    public float EchoFeedback { get; init; }

    public float EchoMix { get; init; }

    public float EchoDamping { get; init; } = 0.3f;

    /// <summary>0..1: the room's size, which sets how long the reverb rings.</summary>
    public float ReverbSize { get; init; } = 0.5f;

    public float ReverbDamping { get; init; } = 0.5f;

    public float ReverbMix { get; init; }
}
