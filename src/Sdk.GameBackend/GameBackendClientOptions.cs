namespace Sdk.GameBackend;

public sealed class GameBackendClientOptions
{
    /// <summary>The service; none makes every call fail with <see cref="BackendErrorCode.ConnectionError"/>.</summary>
    public Uri? BaseAddress { get; set; }

    /// <summary>
    /// Other nodes of the same service (sharing its database), tried in turn when the node in use cannot be reached.
    /// A call that may have reached a node is sent again elsewhere only when repeating it is harmless: every call
    /// except a server function: its second run could not tell the caller whether the first one granted something.
    /// </summary>
    public IList<Uri> FallbackAddresses { get; set; } = new List<Uri>();

    /// <summary>The <see cref="Timeout"/> of options that do not set one.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long a call waits for its reply before it fails with <see cref="BackendErrorCode.RequestTimeout"/>.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// Hands each callback to the thread that should run it (the game passes its main-thread dispatcher). None runs
    /// callbacks on the worker thread that received the reply.
    /// </summary>
    public Action<Action>? CallbackPoster { get; set; }

    /// <summary>Hears a callback that threw; the client goes on. None writes it to the standard error.</summary>
    public Action<Exception>? CallbackFailed { get; set; }

    /// <summary>The clock the client measures ticket lifetimes and the service's asked waits with; tests may move their own.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The transport; tests may hand in their own.</summary>
    public HttpMessageHandler? Handler { get; set; }
}
