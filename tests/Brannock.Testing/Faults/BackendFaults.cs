using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Sdk.GameBackend;

namespace Backend;

/// <summary>
/// Faults waiting for the next calls of a route, first in first out. A test reaches a node's own as
/// <c>options.Faults</c>.
/// </summary>
public sealed class BackendFaults : ICallFaults
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<BackendFault>> _byRoute = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The next call of <paramref name="route"/> meets <paramref name="fault"/>.</summary>
    public void Add(string route, BackendFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        _byRoute.GetOrAdd(route, static _ => new ConcurrentQueue<BackendFault>()).Enqueue(fault);
    }

    public void Clear() => _byRoute.Clear();

    public async Task<bool> MeetAsync(HttpContext http, string route)
    {
        ArgumentNullException.ThrowIfNull(http);
        if (!_byRoute.TryGetValue(route, out var queue) || !queue.TryDequeue(out var fault))
        {
            return true;
        }

        if (fault.NoReply)
        {
            http.Abort();
            return false;
        }

        if (fault.FunctionOutcome is { } outcome)
        {
            await http.Response.WriteAsJsonAsync(outcome, BackendJson.Options);
            return false;
        }

        if (fault.Error is { } error)
        {
            throw new BackendRefusal(error, "Injected fault");
        }

        if (fault.Delay > TimeSpan.Zero)
        {
            await Task.Delay(fault.Delay, http.RequestAborted);
        }

        if (fault.Release != null)
        {
            await fault.Release.WaitAsync(http.RequestAborted);
        }

        return true;
    }
}
