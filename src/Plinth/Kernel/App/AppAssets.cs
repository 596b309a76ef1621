namespace Plinth.Core;

/// <summary>Where start-up preloads its assets and a teardown releases them.</summary>
internal static class AppAssets
{
    public const string PrewarmLabel = "Prewarm";

    public static IPromise<IEnumerable<object>> PreloadAll() => Promise<IEnumerable<object>>.Resolved([]);

    public static void Dispose()
    {
    }
}
