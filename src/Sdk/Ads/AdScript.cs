namespace Sdk.Ads;

/// <summary>
/// What the network answers: loads fill unless told otherwise, full-screen ads wait for the player. Queued outcomes
/// are used first, one per load or show, then the standing answer. Safe to change from any thread.
/// </summary>
public sealed class AdScript
{
    private readonly object _gate = new();
    private readonly Dictionary<AdFormat, Queue<LoadOutcome>> _loads = new();
    private readonly Dictionary<AdFormat, LoadOutcome> _standingLoads = new();
    private readonly Queue<ShowOutcome> _shows = new();
    private ShowOutcome _standingShow = ShowOutcome.Player;

    /// <summary>The answer to every load of <paramref name="format"/> once its queue is empty.</summary>
    public void SetLoads(AdFormat format, LoadOutcome outcome)
    {
        lock (_gate)
        {
            _standingLoads[format] = outcome;
        }
    }

    public void QueueLoads(AdFormat format, params LoadOutcome[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        lock (_gate)
        {
            if (!_loads.TryGetValue(format, out var queue))
            {
                queue = new Queue<LoadOutcome>();
                _loads[format] = queue;
            }

            foreach (var outcome in outcomes)
            {
                queue.Enqueue(outcome);
            }
        }
    }

    /// <summary>The end of every full-screen show once the queue is empty.</summary>
    public void SetShows(ShowOutcome outcome)
    {
        lock (_gate)
        {
            _standingShow = outcome;
        }
    }

    public void QueueShows(params ShowOutcome[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        lock (_gate)
        {
            foreach (var outcome in outcomes)
            {
                _shows.Enqueue(outcome);
            }
        }
    }

    internal LoadOutcome NextLoad(AdFormat format)
    {
        lock (_gate)
        {
            if (_loads.TryGetValue(format, out var queue) && queue.Count > 0)
            {
                return queue.Dequeue();
            }

            return _standingLoads.GetValueOrDefault(format, LoadOutcome.Fill);
        }
    }

    internal ShowOutcome NextShow()
    {
        lock (_gate)
        {
            return _shows.Count > 0 ? _shows.Dequeue() : _standingShow;
        }
    }
}
