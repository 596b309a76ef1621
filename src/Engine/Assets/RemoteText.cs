/*
 * Serves remote content by the form of its id: an absolute http or https address is downloaded,
 * and anything else is looked up as a file under the store's remote folder. Load is LoadBytes plus
 * UTF-8 decoding, and both report through a callback that receives either the content or an error.
 * Refusals and file reads call back before LoadBytes returns, while downloads call back later, so
 * callers must cope with both orders. The store is told when a download starts and when its
 * callback has finished.
 */
using System.Net;
using System.Text;

namespace Engine;

/// <summary>
/// Fetches the content of a remote location id: a web address, or a path under the store's remote folder.
/// Web content comes over https, or over plain http from this machine only, since anything else could be changed
/// on the way; and no answer is read past the store's size cap. Web answers arrive on a worker thread; the callback
/// must be safe there.
/// </summary>
internal static class RemoteText
{
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Null bytes stay null and travel with their error, while an empty answer becomes an empty
    /// string.
    /// </summary>
    public static void Load(AssetStore store, string id, Action<string?, Exception?> done) =>
        LoadBytes(store, id, (bytes, error) => done(bytes == null ? null : Encoding.UTF8.GetString(bytes), error));

    public static void LoadBytes(AssetStore store, string id, Action<byte[]?, Exception?> done)
    {
        var cap = store.Options.MaxRemoteBytes;
        // The scheme is tested as well because a rooted file path can also parse as an absolute
        // Uri; such an id goes on to the folder checks below.
        if (Uri.TryCreate(id, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            if (!IsAllowedWebAddress(uri))
            {
                done(null, new InvalidKeyException($"The remote address '{uri.GetLeftPart(UriPartial.Path)}' is refused: plain http is only allowed to this machine; use https."));
                return;
            }

            // Counted before the download begins and paired with FetchEnded in the finally block,
            // so the count is balanced even when the callback throws.
            store.FetchStarted();
            FetchAsync(uri, cap).ContinueWith(
                t =>
                {
                    try
                    {
                        // Result is read only on success, since reading it from a failed task
                        // would throw here instead of reporting the error.
                        done(t.IsCompletedSuccessfully ? t.Result : null, t.IsCompletedSuccessfully ? null : Unwrap(t.Exception, id));
                    }
                    finally
                    {
                        store.FetchEnded();
                    }
                },
                TaskScheduler.Default);
            return;
        }

        var root = store.Options.RemoteRoot;
        if (root == null)
        {
            done(null, new InvalidKeyException($"'{id}' is not a web address and no remote content folder is set."));
            return;
        }

        // The id is checked before it is joined to the root, so a refused one never reaches the
        // file system.
        if (!ContentPaths.IsSafeRelative(id, out var reason))
        {
            done(null, new InvalidKeyException($"The remote location '{id}' is refused: {reason}."));
            return;
        }

        var path = ContentPaths.Resolve(root, id);
        if (path == null || !File.Exists(path))
        {
            done(null, new FileNotFoundException($"The remote file '{id}' does not exist."));
            return;
        }

        try
        {
            // The length is compared before reading, so an oversized file is not loaded into
            // memory; a file of exactly the cap passes.
            if (new FileInfo(path).Length > cap)
            {
                done(null, TooLarge(id, cap));
                return;
            }

            done(File.ReadAllBytes(path), null);
        }
        catch (IOException e)
        {
            done(null, e);
        }
    }

    /// <summary>https anywhere; http only to a loopback host.</summary>
    public static bool IsAllowedWebAddress(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return false;
        }

        return uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address));
    }

    private static async Task<byte[]> FetchAsync(Uri uri, long cap)
    {
        // Returning once the headers are in leaves the body unread, which lets the cap be applied
        // while it streams.
        using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength is { } length && length > cap)
        {
            throw TooLarge(uri.GetLeftPart(UriPartial.Path), cap);
        }

        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            // The declared length may be absent, so the bytes received are counted too. The test
            // precedes the write: with a cap of 100000, a first read of 81920 is kept and a
            // further 20000 throws.
            if (copy.Length + read > cap)
            {
                throw TooLarge(uri.GetLeftPart(UriPartial.Path), cap);
            }

            copy.Write(buffer, 0, read);
        }

        return copy.ToArray();
    }

    private static InvalidDataException TooLarge(string id, long cap) =>
        new($"The remote content '{id}' is larger than the allowed {cap} bytes.");

    /// <summary>
    /// A cancelled task, which is how a client timeout ends, has no exception, so the last
    /// alternative supplies one.
    /// </summary>
    private static Exception Unwrap(AggregateException? e, string id) =>
        e?.InnerException ?? (Exception?)e ?? new TaskCanceledException($"The download of '{id}' was cancelled.");
}
