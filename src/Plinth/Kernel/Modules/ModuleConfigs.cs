namespace Plinth.Core;

/// <summary>Reading a module's config through its config link; shared by both module bases.</summary>
internal static class ModuleConfigs
{
    public const string NotFound = "Module config not found";

    /// <summary>The preloaded config as a T; none without a link, without a value or of another type.</summary>
    public static T? Get<T>(ModuleConfigLink? configLink)
        where T : class =>
        configLink is { HasValue: true } ? configLink.Value as T : null;

    public static IPromise<T?> GetAsync<T>(ModuleConfigLink? configLink)
        where T : class
    {
        var promise = Promise<T?>.Create();
        if (configLink == null)
        {
            promise.Reject(new KeyNotFoundException(NotFound));
            return promise;
        }

        var load = configLink.Load();
        load.Done(config => promise.Resolve(config as T));
        load.Catch(e => promise.Reject(e));
        return promise;
    }

    /// <summary>The config's own switch when there is a config to read, otherwise the module's fallback.</summary>
    public static bool LogsEnabled(ModuleConfigLink? configLink, bool fallback) =>
        configLink is { HasValue: true } && configLink.Value is { } config ? config.enableDebugLog : fallback;
}
