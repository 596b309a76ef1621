/*
 * Fetches title data entries and writes them over config objects, falling back to saved copies. At
 * start GetInitPromise applies the saved copies, then syncs at once if a login exists or else
 * waits for the login event. Each load passes through WhenOnline, which makes sure of a login, and
 * then Fetch, which reads one entry. Missing entries, failed logins and malformed data still
 * resolve the promise, so SyncConfigs can count finished loads.
 */
using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>
/// Lets the operators change configs without a build: each config takes the title data entry named after its
/// type, and the result is kept in the save so the next start begins with the last known remote values. Only the
/// named fields of the config's own type change; a malformed entry changes nothing and logs one error.
/// </summary>
[Configurable(typeof(PlayfabConfigManagerConfig))]
[DependsOnModules(typeof(ICloudAuthentication))]
[RegisteredModule]
public class PlayfabConfigManager : Module, ICloudConfigManager
{
    /// <summary>
    /// Reflection is needed because a synced config's type is known only at run time. Single throws
    /// unless exactly one Save overload takes one parameter, so adding another to ISaveStorage
    /// breaks this class.
    /// </summary>
    private static readonly System.Reflection.MethodInfo _save = typeof(ISaveStorage).GetMethods().Single(static m => m.Name == nameof(ISaveStorage.Save) && m.GetParameters().Length == 1);
    private static readonly System.Reflection.MethodInfo _overwrite = typeof(ISaveStorage).GetMethod(nameof(ISaveStorage.OverwriteScriptable))!;

    private ICloudAuthentication? auth;
    private PlayfabConfigManagerConfig config = new();
    /// <summary>
    /// True only while Auth_OnLogin is running; WhenOnline then accepts a login that is not yet
    /// marked as connected.
    /// </summary>
    private bool _inLoginEvent;

    public PlayfabConfigManager()
    {
    }

    public PlayfabConfigManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public static IGameBackendClient Client => GameBackendClient.Current;

    public IPromise SyncConfigs()
    {
        var result = Promise.Create();
        var entries = SyncedConfigs();
        // Counted before the loop because a load may finish at once. With three entries the count
        // goes 3, 2, 1, 0 and the last one resolves; counting up inside the loop could resolve
        // after the first.
        var pending = entries.Count;
        if (pending == 0)
        {
            result.Resolve();
            return result;
        }

        foreach (var entry in entries)
        {
            // T is object here, but the overload works from the runtime type, so a ShopConfig
            // still reads the entry "ShopConfig".
            LoadConfig<object>(entry).Always(() =>
            {
                if (--pending == 0)
                {
                    result.Resolve();
                }
            });
        }

        return result;
    }

    public IPromise<T> LoadConfig<T>()
    {
        var result = Promise<T>.Create();
        // Read up front so that every fallback below has it. Without storage or a saved copy it is
        // the default, null for a class, and callers must expect that.
        var saved = App.Storage is { } storage && storage.Exists<T>() ? storage.Load<T>() : default;
        WhenOnline(typeof(T), () => result.Resolve(saved!), () => Fetch(typeof(T), json =>
        {
            var read = RemoteConfigOverwrite.TryRead<T>(json, out var error);
            if (read is null)
            {
                EngineLog.LogError("The remote config of type " + typeof(T).Name + " is malformed and was ignored: " + error);
                result.Resolve(saved!);
                return;
            }

            App.Storage?.Save(read);
            Log("Config loaded");
            result.Resolve(read);
        }, () => result.Resolve(saved!)));
        return result;
    }

    public IPromise LoadConfig<T>(T configToOverride)
    {
        ArgumentNullException.ThrowIfNull(configToOverride);
        var result = Promise.Create();
        var target = (object)configToOverride;
        // The runtime type, not T, picks the title data key and the saved copy.
        var type = target.GetType();
        // Saved values go first so that the target has them if the login or fetch fails, and a
        // remote entry then overrides them.
        ApplySavedCopy(target);
        WhenOnline(type, result.Resolve, () => Fetch(type, json =>
        {
            if (!RemoteConfigOverwrite.TryApply(target, json, out var error))
            {
                EngineLog.LogError("The remote config of type " + type.Name + " is malformed and was ignored: " + error);
                result.Resolve();
                return;
            }

            try
            {
                _save.MakeGenericMethod(type).Invoke(App.Storage, [target]);
                Log("Config loaded");
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                // Reflection wraps what Save throws, so the inner exception is logged. The target
                // already has the remote values, and the promise still resolves.
                EngineLog.LogException(e.InnerException ?? e);
            }

            result.Resolve();
        }, result.Resolve));
        return result;
    }

    protected override IPromise GetInitPromise()
    {
        config = GetModuleConfig<PlayfabConfigManagerConfig>() ?? new PlayfabConfigManagerConfig();
        auth = App.GetModule<ICloudAuthentication>();
        foreach (var entry in SyncedConfigs())
        {
            ApplySavedCopy(entry);
        }

        if (auth is { LoggedIn: true })
        {
            // With a login already present, start-up waits for the sync; otherwise it resolves at
            // once and the sync follows the login event.
            return SyncConfigs();
        }

        if (auth != null)
        {
            auth.OnLogin += Auth_OnLogin;
        }

        return Promise.Resolved();
    }

    /// <summary>
    /// The login event comes before the account says it is connected; the sync it starts fetches on that login
    /// rather than logging in again, which would raise the event again and fetch every entry twice.
    /// </summary>
    private void Auth_OnLogin()
    {
        _inLoginEvent = true;
        try
        {
            SyncConfigs();
        }
        finally
        {
            // The flag can be cleared as soon as SyncConfigs returns, because WhenOnline reads it
            // within that same call and not in a later callback.
            _inLoginEvent = false;
        }
    }

    private List<DataAsset> SyncedConfigs()
    {
        var found = new List<DataAsset>();
        foreach (var link in config.configsToSync)
        {
            // An unloaded entry is logged and left out, so it neither stops the others nor counts
            // as pending.
            if (link?.Value is { } asset)
            {
                found.Add(asset);
            }
            else
            {
                EngineLog.LogError("The config to synchronise at '" + link?.ResourcesPath + "' is not loaded and was skipped.");
            }
        }

        return found;
    }

    private void ApplySavedCopy(object target)
    {
        var storage = App.Storage;
        if (storage == null || !storage.Exists(target.GetType()))
        {
            return;
        }

        try
        {
            _overwrite.MakeGenericMethod(target.GetType()).Invoke(storage, [target]);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            EngineLog.LogException(e.InnerException ?? e);
        }
    }

    /// <summary>Runs <paramref name="fetch"/> once a live login exists; otherwise logs in first, and settles with <paramref name="offline"/> when that fails or is rejected.</summary>
    private void WhenOnline(Type type, Action offline, Action fetch)
    {
        if (auth == null)
        {
            offline();
            return;
        }

        // LoggedIn alone is not enough: without a connection, and outside the login event, a new
        // login is made first.
        if (auth.LoggedIn && (auth.Connected.Value || _inLoginEvent))
        {
            fetch();
            return;
        }

        auth.Login().Then(
            result =>
            {
                if (result == CloudActionResult.Success)
                {
                    fetch();
                }
                else
                {
                    Log("Cannot login, using default config of type " + type.Name);
                    offline();
                }
            },
            _ =>
            {
                Log("Cannot login, using default config of type " + type.Name);
                offline();
            });
    }

    private void Fetch(Type type, Action<string> found, Action missing)
    {
        // The key is the type name without its namespace, so renaming a config class changes the
        // entry it reads, and two classes with the same name share one.
        var key = type.Name;
        Client.GetTitleData(
            new GetTitleDataRequest { Keys = [key] },
            reply =>
            {
                // A reply without the key ends like a failed request, in missing, so the waiting
                // promise is settled either way.
                if (reply.Data != null && reply.Data.TryGetValue(key, out var json))
                {
                    found(json);
                }
                else
                {
                    Log("Cannot get title data with key " + key);
                    missing();
                }
            },
            error =>
            {
                Log(error.ErrorMessage);
                missing();
            });
    }
}
