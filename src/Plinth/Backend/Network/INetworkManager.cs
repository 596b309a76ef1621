using Engine;

namespace Plinth.Core;

/// <summary>
/// Plain GET downloads outside the backend client: a text body, an image, raw bytes with progress. Every promise
/// settles on the main thread; a failure rejects with the request's error text, or "Empty response" for a
/// successful answer without a usable body.
/// </summary>
[ModuleGroup("Core Modules")]
public interface INetworkManager : IModule
{
    /// <summary>The body as text; the request is abandoned and rejected after <paramref name="timeoutSeconds"/>.</summary>
    IPromise<string> Get(string url, int timeoutSeconds);

    /// <summary>The body decoded as a PNG texture.</summary>
    IPromise<Texture> DownloadImage(string url);

    /// <summary>The body as bytes; <paramref name="progressBytes"/> hears the byte count as it grows, the promise the fraction.</summary>
    IPromise<byte[]> DownloadRaw(string url, Action<long>? progressBytes);
}
