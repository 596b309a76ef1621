using Engine;

namespace Plinth.Core;

/// <summary>
/// What the layers above the kernel let go of when an application is destroyed: cached assets, pools and the like.
/// Each of them registers its own step, the first time it holds anything; the kernel runs the steps without knowing
/// what they are, by stage and then in the order they were registered. A step that fails is logged and the rest run.
/// </summary>
public static class AppTeardown
{
    private static readonly List<(int Stage, Action Step)> _steps = new();

    /// <summary>Adds the step once (a step already known keeps its place); lower stages run first.</summary>
    public static void Register(Action step, int stage = 0)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (_steps)
        {
            if (_steps.Exists(s => s.Step == step))
            {
                return;
            }

            var at = _steps.FindIndex(s => s.Stage > stage);
            _steps.Insert(at < 0 ? _steps.Count : at, (stage, step));
        }
    }

    internal static void RunAll()
    {
        (int Stage, Action Step)[] steps;
        lock (_steps)
        {
            steps = _steps.ToArray();
        }

        foreach (var (_, step) in steps)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
