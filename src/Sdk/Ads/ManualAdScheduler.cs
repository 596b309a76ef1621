using Engine;

namespace Sdk.Ads;

/// <summary>
/// A scheduler whose time moves only when the test moves it: <see cref="Advance"/> runs, on the calling thread and
/// in due-time order, every piece of work that has come due, including work scheduled by the work it runs.
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    private readonly object _gate = new();
    private readonly SortedDictionary<(double Due, long Order), Action> _work = new();
    private long _order;

    /// <summary>Seconds advanced so far.</summary>
    public double Now { get; private set; }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _work.Count;
            }
        }
    }

    public void Schedule(double delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate)
        {
            _work.Add((Now + Math.Max(0d, delaySeconds), _order++), callback);
        }
    }

    /// <summary>Moves time on by <paramref name="seconds"/> and runs what came due; 0 runs only what is due now.</summary>
    public void Advance(double seconds = 0d)
    {
        var until = Now + Math.Max(0d, seconds);
        while (true)
        {
            Action callback;
            lock (_gate)
            {
                if (_work.Count == 0 || _work.First().Key.Due > until)
                {
                    break;
                }

                var first = _work.First();
                _work.Remove(first.Key);
                Now = Math.Max(Now, first.Key.Due);
                callback = first.Value;
            }

            try
            {
                callback();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        Now = until;
    }
}
