namespace Plinth.Core;

/// <summary>
/// Stands in for the asset cache until asset links exist on this branch: assets by address, all "preloaded".
/// To be replaced by the asset cache and the typed links.
/// </summary>
internal static class PendingAssets
{
    private static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public static bool Loaded(string? path) => path != null && assets.ContainsKey(path);

    public static object? Get(string? path) => path != null && assets.TryGetValue(path, out var asset) ? asset : null;

    public static void Add(string path, object asset) => assets[path] = asset;

    public static void Clear() => assets.Clear();
}
