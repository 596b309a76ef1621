using System.Collections.Concurrent;

namespace Backend;

/// <summary>Faults waiting for the next calls of a route, first in first out.</summary>
public sealed class BackendFaults
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<BackendFault>> _byRoute = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The next call of <paramref name="route"/> meets <paramref name="fault"/>.</summary>
    public void Add(string route, BackendFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        _byRoute.GetOrAdd(route, static _ => new ConcurrentQueue<BackendFault>()).Enqueue(fault);
    }

    public void Clear() => _byRoute.Clear();

    internal BackendFault? Take(string route) =>
        _byRoute.TryGetValue(route, out var queue) && queue.TryDequeue(out var fault) ? fault : null;
}
