namespace Engine;

/// <summary>
/// A sound to render: its notes, the room it plays in and the level it is brought to. A loop is rendered as a circle:
/// what rings past its end sounds again at its start, so it repeats without a seam.
/// </summary>
public sealed class SynthPiece
{
    public int SampleRate { get; init; } = 22050;

    /// <summary>Seconds.</summary>
    public double Length { get; init; }

    public bool Loop { get; init; }

    public IReadOnlyList<SynthNote> Notes { get; init; } = [];

    public SynthSpace Space { get; init; } = new();

    /// <summary>The peak the piece is scaled to, in dBFS; used when <see cref="TargetRms"/> is not set.</summary>
    public float TargetPeak { get; init; } = -3f;

    /// <summary>The RMS level the piece is scaled to, in dBFS, when set (its peaks are then held under the ceiling).</summary>
    public float? TargetRms { get; init; }

    public int SampleCount => Math.Max(1, (int)Math.Round(Length * SampleRate));
}
