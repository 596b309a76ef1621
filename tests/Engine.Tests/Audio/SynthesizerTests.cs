namespace Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    private static readonly SynthInstrument _pad = new() { Wave = SynthWave.Saw, Detune = 10f, Attack = 0.05f, Decay = 0.2f, Sustain = 0.8f, Release = 0.6f, Filter = SynthFilter.Lowpass, Cutoff = 1500f };

    [Fact]
    public void A_loop_joins_its_last_sample_to_its_first_without_a_step()
    {
        // A held chord rings past the loop's end and an echo repeats it: both must come round to the start.
        var piece = new SynthPiece
        {
            Length = 2.0,
            Loop = true,
            Notes = [new(1.5, 220f, 0.45f, 1f, _pad), new(1.5, 277.2f, 0.45f, 1f, _pad), new(0.2, 330f, 0.4f, 0.8f, _pad)],
            Space = new SynthSpace { EchoTime = 0.3f, EchoFeedback = 0.4f, EchoMix = 0.3f, ReverbMix = 0.2f },
            TargetPeak = -3f,
        };

        var samples = Synthesizer.Render(piece);

        Assert.Equal(44100, samples.Length);
        var steps = Enumerable.Range(1, samples.Length - 1).Select(i => Math.Abs(samples[i] - samples[i - 1])).ToArray();
        var join = Math.Abs(samples[0] - samples[^1]);
        Assert.True(join <= steps.Max(), $"the join steps {join}; no step inside the loop is above {steps.Max()}");

        // The tail really does wrap: the loop's start is not silent although no note starts before 0.2 s.
        Assert.True(samples.Take(2000).Max(s => Math.Abs((int)s)) > 1000);
    }

    [Fact]
    public void A_piece_renders_the_same_samples_every_time_at_the_level_it_asks_for()
    {
        var bell = new SynthInstrument { FmRatio = 3.5f, FmIndex = 2f, FmDecay = 0.2f, Decay = 0.4f, Noise = 0.05f };
        var piece = new SynthPiece { Length = 0.6, Notes = [new(0, 880f, 0.1f, 1f, bell), new(0.1, 1320f, 0.2f, 0.7f, bell)], TargetPeak = -6f };

        var first = Synthesizer.Render(piece);

        Assert.Equal(first, Synthesizer.Render(piece));
        Assert.Equal(-6.0, Db(first.Max(s => Math.Abs((int)s)) / 32767.0), 1);

        // It fades out rather than stopping on a click.
        Assert.True(Math.Abs((int)first[^1]) < 100);
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(-8f)]
    public void No_sample_goes_above_the_ceiling_even_where_the_RMS_level_asked_for_would_push_it(float rms)
    {
        // Short loud clicks in silence have a large peak for their RMS: brought to -8 dBFS RMS they would clip.
        var tick = new SynthInstrument { Wave = SynthWave.Square, Decay = 0.01f };
        var piece = new SynthPiece { Length = 1.0, Notes = [new(0.1, 600f, 0.01f, 1f, tick), new(0.6, 600f, 0.01f, 1f, tick)], TargetRms = rms };

        var samples = Synthesizer.Render(piece);

        Assert.True(samples.Max(s => Math.Abs((int)s)) <= Synthesizer.Ceiling * short.MaxValue + 1);
        Assert.True(Db(samples.Max(s => Math.Abs((int)s)) / 32768.0) < -1.0);
    }

    private static double Db(double level) => 20 * Math.Log10(level);
}
