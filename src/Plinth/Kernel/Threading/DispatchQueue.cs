using Engine;

namespace Plinth.Core;

/// <summary>
/// The dispatcher's queue: any thread posts, the main thread drains once per frame. Two lists swap roles at each
/// frame that finds work, under one lock; the actions run outside it, so an action may post again without blocking.
/// </summary>
internal sealed class DispatchQueue
{
    private const int InitialCapacity = 8;

    private readonly object _gate;
    private List<Action> backlog = new(InitialCapacity);
    private List<Action> actions = new(InitialCapacity);
    private volatile bool queued;
    private volatile Thread? mainThread;

    /// <param name="gate">The lock object; fixed for the life of the queue and distinct from both lists.</param>
    public DispatchQueue(object? gate = null) => _gate = gate ?? new object();

    /// <summary>True on the thread of the first frame step; false everywhere before that step.</summary>
    public bool IsMainThread => ReferenceEquals(mainThread, Thread.CurrentThread);

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            backlog.Add(action);
            queued = true;
        }
    }

    /// <summary>The next frame step learns the main thread anew (a new dispatcher object took over).</summary>
    public void ForgetMainThread() => mainThread = null;

    /// <summary>One frame step, on the main thread. A frame with nothing posted takes no lock.</summary>
    public void Process()
    {
        mainThread ??= Thread.CurrentThread;
        if (!queued)
        {
            return;
        }

        lock (_gate)
        {
            (backlog, actions) = (actions, backlog);
            queued = false;
        }

        // One failing action must not cost the others their turn, and none may run a second time.
        try
        {
            foreach (var action in actions)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            actions.Clear();
        }
    }
}
