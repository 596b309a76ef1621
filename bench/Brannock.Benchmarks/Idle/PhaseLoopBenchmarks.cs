using BenchmarkDotNet.Attributes;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Brannock.Benchmarks.Idle;

/// <summary>
/// One tick of a ten-phase trip loop at the fixed step (0.02 s). The short loop changes phase every few ticks, the long
/// one almost never: equal times per call show the cost does not grow with the phase count or the time spent.
/// </summary>
[MemoryDiagnoser]
public class PhaseLoopBenchmarks
{
    private const float Step = 0.02f;

    private PhaseLoop<int> _shortPhases = null!;
    private PhaseLoop<int> _longPhases = null!;
    private int _completions;

    [GlobalSetup]
    public void Setup()
    {
        _shortPhases = Build(0.06f);
        _longPhases = Build(1_000_000f);
    }

    [Benchmark(Baseline = true)]
    public int TickShortPhases()
    {
        _shortPhases.Update(Step);
        return _completions;
    }

    [Benchmark]
    public int TickLongPhases()
    {
        _longPhases.Update(Step);
        return _completions;
    }

    private PhaseLoop<int> Build(float duration)
    {
        var loop = new PhaseLoop<int>();
        var phases = new Phase<int>[10];
        for (var i = 0; i < phases.Length; i++)
        {
            phases[i] = new Phase<int>
            {
                state = i,
                speed = 1.5f,
                time = () => duration,
                onComplete = () => _completions++,
                startCondition = () => true,
                completeCondition = () => true,
            };
        }

        loop.State.OnValueChanged += _ => { };
        loop.SetLoop(phases, () => true);
        return loop;
    }
}
