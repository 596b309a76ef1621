using Microsoft.AspNetCore.Http;

namespace Backend;

/// <summary>
/// Met before each call is handled: the seam tests script a node's failures through. It may hold the call, answer it
/// or drop it; a <see cref="BackendRefusal"/> it throws reaches the client as any other refusal. A node in service has
/// none.
/// </summary>
public interface ICallFaults
{
    /// <summary>Meets what is scripted for this call of <paramref name="route"/>; false when the call ends there.</summary>
    Task<bool> MeetAsync(HttpContext http, string route);
}
