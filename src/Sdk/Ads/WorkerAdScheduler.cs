using System.Diagnostics;
using Engine;

namespace Sdk.Ads;

/// <summary>
/// One background thread that runs the network's work in due-time order (work due at the same moment in the order
/// it was scheduled). The thread starts with the first piece of work and ends with <see cref="Dispose"/>.
/// </summary>
public sealed class WorkerAdScheduler : IAdScheduler, IDisposable
{
    private readonly object _gate = new();
    private readonly SortedDictionary<(long Due, long Order), Action> _work = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string _threadName;
    private Thread? _thread;
    private long _order;
    private bool _disposed;

    /// <param name="threadName">The worker's name, as debuggers and crash reports show it.</param>
    public WorkerAdScheduler(string threadName = "Ads network") => _threadName = threadName;

    /// <summary>The thread the callbacks run on; none before the first piece of work.</summary>
    public Thread? Thread => _thread;

    public void Schedule(double delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var due = _clock.ElapsedTicks + (long)(Math.Max(0d, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _work.Add((due, _order++), callback);
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _threadName };
                _thread.Start();
            }

            Monitor.Pulse(_gate);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _work.Clear();
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action callback;
            lock (_gate)
            {
                while (true)
                {
                    if (_disposed)
                    {
                        return;
                    }

                    if (_work.Count > 0)
                    {
                        var first = _work.First();
                        var wait = first.Key.Due - _clock.ElapsedTicks;
                        if (wait <= 0)
                        {
                            _work.Remove(first.Key);
                            callback = first.Value;
                            break;
                        }

                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(1d, wait / (double)Stopwatch.Frequency)));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }

            try
            {
                callback();
            }
            catch (Exception e)
            {
                // A failing callback belongs to whoever subscribed; the network goes on with the rest.
                EngineLog.LogException(e);
            }
        }
    }
}
