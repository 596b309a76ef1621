/*
 * Holds the running routines in a list and gives each due one a step when Resume is called. Start
 * adds a handle and Resume advances it, while a handle that stops removes itself by calling
 * Forget.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes the host's routines in start order: time and frame waits after updates, end-of-frame waits after drawing.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineHost _host;
    private readonly List<RoutineHandle> _running = new();
    private readonly List<RoutineHandle> _snapshot = new();

    public RoutineScheduler(EngineHost host) => _host = host;

    public int Count => _running.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(this, owner, routine);
        _running.Add(handle);
        // The first step runs before Start returns, so a routine that never waits comes back
        // already stopped. The handle is listed first so that Forget can find it.
        handle.Advance(_host.Time);
        return handle;
    }

    public void StopAll(Behaviour owner)
    {
        // Stop shortens the list through Forget; going backwards keeps the indices still to be
        // visited valid.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (i < _running.Count && ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Stop();
            }
        }
    }

    public void StopEverything()
    {
        foreach (var handle in _running.ToArray())
        {
            handle.Stop();
        }
    }

    public void Forget(RoutineHandle handle) => _running.Remove(handle);

    public void Resume(bool endOfFrame)
    {
        if (_running.Count == 0)
        {
            return;
        }

        _snapshot.Clear();
        // Steps may start or stop routines, which changes _running. Those started meanwhile wait
        // for a later pass, and those stopped are skipped by IsRunning.
        _snapshot.AddRange(_running);
        foreach (var handle in _snapshot)
        {
            if (!handle.IsRunning || !handle.IsDue(_host.Time, endOfFrame))
            {
                continue;
            }

            handle.Advance(_host.Time);
        }

        _snapshot.Clear();
    }
}
