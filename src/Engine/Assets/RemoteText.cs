namespace Engine;

/// <summary>
/// Fetches the text of a remote location id: an http(s) address, or a path under the store's remote folder.
/// Web answers arrive on a worker thread; the callback must be safe there.
/// </summary>
internal static class RemoteText
{
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static void Load(AssetStore store, string id, Action<string?, Exception?> done)
    {
        if (Uri.TryCreate(id, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            _http.GetStringAsync(uri).ContinueWith(
                t => done(t.IsCompletedSuccessfully ? t.Result : null, t.IsCompletedSuccessfully ? null : Unwrap(t.Exception, id)),
                TaskScheduler.Default);
            return;
        }

        var root = store.Options.RemoteRoot;
        if (root == null)
        {
            done(null, new InvalidKeyException($"'{id}' is not a web address and no remote content folder is set."));
            return;
        }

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
            done(File.ReadAllText(path), null);
        }
        catch (IOException e)
        {
            done(null, e);
        }
    }

    private static Exception Unwrap(AggregateException? e, string id) =>
        e?.InnerException ?? (Exception?)e ?? new TaskCanceledException($"The download of '{id}' was cancelled.");
}
