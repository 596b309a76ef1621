/*
 * Fetches web resources with GET into memory and gives the outcome to a promise. Each public
 * download makes a promise and a success handler, and Start checks the address, launches Fetch and
 * queues a PendingRequest. OnUpdate steps the queue, which reports progress and, once a task has
 * finished, settles its promise. The worker shares only a ByteCounter and its finished Response
 * with the main thread; the queue itself belongs to the main thread. Expected failures travel as
 * error text in the Response and become rejections at settling.
 */
using System.Net.Http;
using System.Text;
using Engine;
using Plinth.Core;

namespace Plinth.Network;

/// <summary>
/// The web-request module. Requests run on the thread pool through one shared client; the module looks at them once
/// a frame on the main thread, where it reports progress and settles their promises, so callers never see another
/// thread. Only absolute http and https addresses are requested.
/// </summary>
[RegisteredModule]
public sealed class NetworkManager : BehaviourModule, INetworkManager
{
    public const string EmptyResponse = "Empty response";
    public const string TimeoutText = "Request timeout";

    /// <summary>The most a body may hold before the request fails; a download is never read without bound.</summary>
    public const long DefaultMaxBodyBytes = 64L * 1024 * 1024;

    private const int ChunkSize = 16 * 1024;

    private static readonly HttpClient _sharedClient = new(new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // With the client's own limit off, the deadline is the one Fetch sets per request; without
        // one, only the connect timeout above applies.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<PendingRequest> _pending = new();
    /// <summary>
    /// Cancels the running requests together; Start replaces it once it has been cancelled.
    /// </summary>
    private CancellationTokenSource _lifetime = new();

    /// <summary>
    /// Read when a request starts, so a change leaves running requests at their old limit.
    /// </summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Requests not yet settled.</summary>
    public int PendingCount => _pending.Count;

    public IPromise<string> Get(string url, int timeoutSeconds)
    {
        var promise = Promise<string>.Create();
        Start(url, timeoutSeconds, promise, response =>
        {
            if (response.Body is not { Length: > 0 } body)
            {
                promise.Reject(new WebRequestException(EmptyResponse));
                return;
            }

            promise.Resolve(DecodeText(body));
        }, progressBytes: null);
        return promise;
    }

    public IPromise<Texture> DownloadImage(string url)
    {
        var promise = Promise<Texture>.Create();
        Start(url, 0, promise, response =>
        {
            var texture = TryDecode(response.Body, url);
            if (texture == null)
            {
                promise.Reject(new WebRequestException(EmptyResponse));
                return;
            }

            promise.Resolve(texture);
        }, progressBytes: null);
        return promise;
    }

    public IPromise<byte[]> DownloadRaw(string url, Action<long>? progressBytes)
    {
        var promise = Promise<byte[]>.Create();
        Start(url, 0, promise, response =>
        {
            // Only a null body is refused here: a zero-length answer resolves as an empty array,
            // whereas Get rejects it.
            if (response.Body == null)
            {
                promise.Reject(new WebRequestException(EmptyResponse));
                return;
            }

            promise.Resolve(response.Body);
        }, progressBytes ?? NoBytes, reportsProgress: true);
        return promise;
    }

    public override void Unload()
    {
        AbortAll();
        base.Unload();
    }

    protected override void OnUpdate()
    {
        // Indexed because a progress callback run by Step may start a request and append to the
        // list, which would break a foreach. Stepping back after a removal keeps the entry that
        // moved into the gap from being skipped.
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Step())
            {
                _pending.RemoveAt(i);
                i--;
            }
        }
    }

    protected override void OnDestroy()
    {
        AbortAll();
        base.OnDestroy();
    }

    private static void NoBytes(long bytes)
    {
    }

    private static string DecodeText(byte[] body)
    {
        // Reads UTF-8 unless a byte order mark names another encoding; the mark is left out of the
        // text. The charset in the response headers is not consulted.
        using var reader = new StreamReader(new MemoryStream(body), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static Texture? TryDecode(byte[]? body, string url)
    {
        if (body is not { Length: > 0 })
        {
            return null;
        }

        try
        {
            return PngDecoder.Decode(body, url);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or NotSupportedException or ArgumentException)
        {
            // The caller hears only EmptyResponse, so the decoder's reason is kept just in this
            // log line.
            EngineLog.LogWarning($"The image from {url} cannot be decoded: {e.Message}");
            return null;
        }
    }

    private void Start<T>(string url, int timeoutSeconds, Promise<T> promise, Action<Response> onSuccess, Action<long>? progressBytes, bool reportsProgress = false)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            promise.Reject(new WebRequestException($"Only http and https addresses can be requested: '{url}'."));
            return;
        }

        // A cancelled source stays cancelled, so after AbortAll a new request would end at once as
        // aborted without a fresh one.
        if (_lifetime.IsCancellationRequested)
        {
            _lifetime = new CancellationTokenSource();
        }

        var counter = new ByteCounter();
        var task = Fetch(uri, timeoutSeconds, counter, MaxBodyBytes, _lifetime.Token);
        _pending.Add(new PendingRequest(task, counter, response =>
        {
            if (response.Error != null)
            {
                promise.Reject(new WebRequestException(response.Error));
                return;
            }

            // Fetch leaves Error null only when it supplies a Body, possibly of zero length.
            onSuccess(response);
        }, progressBytes, reportsProgress ? promise.ReportProgress : null, () => promise.CurrentState == PromiseState.Pending));
    }

    private static async Task<Response> Fetch(Uri uri, int timeoutSeconds, ByteCounter counter, long maxBytes, CancellationToken lifetime)
    {
        // Either the module's abort or the deadline cancels this token. The deadline covers
        // reading the body too; zero or less sets none.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(lifetime);
        if (timeoutSeconds > 0)
        {
            timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }

        try
        {
            // Returning at the headers lets the loop below count and limit the body as it arrives,
            // instead of after it is fully buffered.
            using var response = await _sharedClient.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new Response(null, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            var length = response.Content.Headers.ContentLength;
            // An absent length compares as false and passes; the loop then enforces the limit on
            // the bytes actually read.
            if (length > maxBytes)
            {
                return new Response(null, $"The response is larger than {maxBytes} bytes.");
            }

            Volatile.Write(ref counter.Total, length ?? -1);
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var chunk = new byte[ChunkSize];
            int read;
            while ((read = await stream.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the buffer never exceeds the limit. With 67,108,864
                // allowed and 67,100,672 held, a read of 8,192 fits exactly and one of 16,384
                // fails.
                if (body.Length + read > maxBytes)
                {
                    return new Response(null, $"The response is larger than {maxBytes} bytes.");
                }

                body.Write(chunk, 0, read);
                Volatile.Write(ref counter.Bytes, body.Length);
            }

            return new Response(body.ToArray(), null);
        }
        catch (OperationCanceledException) when (lifetime.IsCancellationRequested)
        {
            // Aborts and time-outs raise the same exception type, so the lifetime token is tested
            // first; an abort wins when both have happened.
            return new Response(null, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return new Response(null, TimeoutText);
        }
        catch (HttpRequestException e)
        {
            return new Response(null, e.Message);
        }
        catch (IOException e)
        {
            return new Response(null, e.Message);
        }
    }

    /// <summary>
    /// Settles the promises here because cleared entries are not stepped again; a second call finds
    /// the list empty.
    /// </summary>
    private void AbortAll()
    {
        _lifetime.Cancel();
        foreach (var request in _pending)
        {
            request.Abort();
        }

        _pending.Clear();
    }

    private sealed class ByteCounter
    {
        public long Bytes;
        /// <summary>
        /// -1 means the length is unknown, and then no fraction is reported.
        /// </summary>
        public long Total = -1;
    }

    private sealed record Response(byte[]? Body, string? Error);

    /// <summary>One request as the main thread sees it: its task, its counters and what settles its promise.</summary>
    private sealed class PendingRequest(
        Task<Response> task,
        ByteCounter counter,
        Action<Response> settle,
        Action<long>? progressBytes,
        Action<float>? progress,
        Func<bool> isPending)
    {
        private long _lastBytes;
        private float _lastProgress;

        /// <summary>One frame's look; true once the request is settled.</summary>
        public bool Step()
        {
            if (task.IsCompleted)
            {
                // Completion is checked before progress, so the final byte count or a fraction of
                // 1 may go unreported. Testing for success first keeps Result from throwing for an
                // exception Fetch did not catch.
                settle(task.IsCompletedSuccessfully ? task.Result : new Response(null, task.Exception?.GetBaseException().Message ?? "Request failed"));
                return true;
            }

            var bytes = Volatile.Read(ref counter.Bytes);
            if (progressBytes != null && bytes != _lastBytes)
            {
                _lastBytes = bytes;
                progressBytes(bytes);
            }

            var total = Volatile.Read(ref counter.Total);
            if (progress != null && isPending() && total > 0)
            {
                // 16,384 of 65,536 bytes gives 0.25; an unchanged fraction is not reported again.
                var fraction = Math.Clamp(bytes / (float)total, 0f, 1f);
                if (fraction != _lastProgress)
                {
                    _lastProgress = fraction;
                    progress(fraction);
                }
            }

            return false;
        }

        public void Abort() => settle(new Response(null, "Request aborted"));
    }
}
