namespace Engine;

/// <summary>
/// Small synthesised sounds for the interface, made once and shared: "click" (a short tick), "coin" (a bright
/// two-note chime) and "whoosh" (a breath of swept noise). Mono, 16-bit, 22 050 samples a second.
/// </summary>
public static class SoundGenerators
{
    public const int SampleRate = 22050;

    private static readonly Dictionary<string, Func<AudioClip>> _makers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["click"] = MakeClick,
        ["coin"] = MakeCoin,
        ["whoosh"] = MakeWhoosh,
    };

    private static readonly Dictionary<string, AudioClip> _made = new(StringComparer.OrdinalIgnoreCase);

    public static IReadOnlyCollection<string> Names => _makers.Keys;

    public static AudioClip Click() => Create("click")!;

    public static AudioClip Coin() => Create("coin")!;

    public static AudioClip Whoosh() => Create("whoosh")!;

    /// <summary>The named sound, or none (with a logged error) for a name that is not one of <see cref="Names"/>.</summary>
    public static AudioClip? Create(string name)
    {
        lock (_made)
        {
            if (_made.TryGetValue(name, out var clip))
            {
                return clip;
            }

            if (!_makers.TryGetValue(name, out var make))
            {
                EngineLog.LogError($"There is no sound generator named '{name}'. Known: {string.Join(", ", _makers.Keys)}.");
                return null;
            }

            clip = make();
            _made[name] = clip;
            return clip;
        }
    }

    private static AudioClip MakeClick()
    {
        var random = new Random(11);
        return Render("click", 0.045f, t =>
        {
            // A falling blip with a crisp noisy attack.
            var pitch = 2400f - (t * 20000f);
            var tone = MathF.Sin(MathF.Tau * pitch * t) * MathF.Exp(-t * 110f);
            var tick = ((random.NextSingle() * 2f) - 1f) * MathF.Exp(-t * 900f);
            return (tone * 0.55f) + (tick * 0.35f);
        });
    }

    private static AudioClip MakeCoin() => Render("coin", 0.42f, t =>
    {
        // Two bell-like notes, a fourth apart, the second ringing out.
        const float First = 987.77f;
        const float Second = 1318.51f;
        const float Split = 0.075f;
        var f = t < Split ? First : Second;
        var local = t < Split ? t : t - Split;
        var decay = t < Split ? MathF.Exp(-local * 18f) : MathF.Exp(-local * 9f);
        var attack = MathF.Min(1f, local / 0.002f);
        var wave = MathF.Sin(MathF.Tau * f * t) + (0.3f * MathF.Sin(MathF.Tau * f * 2f * t)) + (0.12f * MathF.Sin(MathF.Tau * f * 3f * t));
        return wave * decay * attack * 0.4f;
    });

    private static AudioClip MakeWhoosh()
    {
        var random = new Random(5);
        const float Length = 0.38f;
        var low = 0f;
        var band = 0f;
        return Render("whoosh", Length, t =>
        {
            // Noise through a resonant filter that sweeps up and back down, under a swelling envelope.
            var u = t / Length;
            var cutoff = 300f + (2600f * MathF.Sin(MathF.PI * u));
            var f = 2f * MathF.Sin(MathF.PI * cutoff / SampleRate);
            var noise = (random.NextSingle() * 2f) - 1f;
            low += f * band;
            var high = noise - low - (0.6f * band);
            band += f * high;
            var envelope = MathF.Pow(MathF.Sin(MathF.PI * u), 1.6f);
            return band * envelope * 0.7f;
        });
    }

    private static AudioClip Render(string name, float seconds, Func<float, float> sample)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var v = Math.Clamp(sample(i / (float)SampleRate), -1f, 1f);

            // A few samples of fade at the end, so the sound never stops on a click.
            var tail = count - i;
            if (tail < 64)
            {
                v *= tail / 64f;
            }

            samples[i] = (short)(v * short.MaxValue);
        }

        return new AudioClip(name, SampleRate, samples, seconds);
    }
}
