namespace Engine;

/// <summary>
/// The one shared pseudo-random generator (System.Random with a seed, so a seeded run repeats exactly).
/// Calls are serialised with a lock; System.Random itself is not thread-safe.
/// </summary>
public sealed class SharedRandom
{
    // Value draws one of 2^24 + 1 evenly spaced steps, so both 0 and 1 can come out.
    private const int ValueSteps = 1 << 24;

    private readonly object _gate = new();
    private Random _random;

    /// <param name="seed">The seed; by default the millisecond tick count.</param>
    public SharedRandom(int? seed = null)
    {
        CurrentSeed = seed ?? Environment.TickCount;
        _random = new Random(CurrentSeed);
    }

    /// <summary>The seed last given (or taken at creation).</summary>
    public int CurrentSeed { get; private set; }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            lock (_gate)
            {
                return _random.Next(ValueSteps + 1) / (float)ValueSteps;
            }
        }
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        lock (_gate)
        {
            CurrentSeed = seed;
            _random = new Random(seed);
        }
    }

    /// <summary>A uniform integer in [0, maxExclusive); Next(0) gives 0.</summary>
    public int Next(int maxExclusive)
    {
        lock (_gate)
        {
            return _random.Next(maxExclusive);
        }
    }

    /// <summary>A uniform integer in [min, maxExclusive); min when both are equal.</summary>
    public int Next(int min, int maxExclusive)
    {
        lock (_gate)
        {
            return _random.Next(min, maxExclusive);
        }
    }

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble()
    {
        lock (_gate)
        {
            return _random.NextDouble();
        }
    }
}
