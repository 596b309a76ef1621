using Engine;

namespace Plinth.Core;

/// <summary>
/// A link that gives an engine asset (data asset, sprite, sound, texture, scene object): synchronously through
/// <see cref="Value"/> when it is in the asset cache or was loaded through this link, otherwise through one load
/// promise per link object.
/// </summary>
public class LinkTo<T> : Link
    where T : class
{
    private LinkLoadState<T> load;

    public bool Loaded => load.Loaded;

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    /// <summary>The asset at once: cached, else the saved record of a generated link, else the preloaded asset; none otherwise.</summary>
    public virtual T? Value
    {
        get
        {
            if (load.Loaded)
            {
                return load.Asset;
            }

            Remember(IsGenerated() ? LinkRecords.Load<T>(this) : AddrCache.GetAsset<T>(Path));
            return load.Asset;
        }
    }

    public virtual T1? GetAs<T1>()
        where T1 : class => Value as T1;

    /// <summary>Calls <paramref name="result"/> in this call when the value is cached, else when the load ends.</summary>
    public virtual void Load(Action<T> result, Action<Exception>? fail)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (load.Loaded)
        {
            result(load.Asset!);
            return;
        }

        // Apart, so that a cached asset's call makes no closure over the failure callback.
        LoadLater(result, fail);
    }

    public virtual IPromise<T> Load()
    {
        if (!load.Begin(out var promise))
        {
            return promise;
        }

        if (!HasValue)
        {
            promise.Reject(new EntryPointNotFoundException("Link doesn't have any value"));
            return promise;
        }

        if (load.Loaded || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        if (IsGenerated())
        {
            Remember(LinkRecords.Load<T>(this));
            promise.Resolve(load.Asset!);
            return promise;
        }

        var handle = AssetStore.Current.LoadAsset<object>(Path);
        load.Handle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    public override IPromise Preload() => Load().Then();

    /// <summary>Gives back this link's own load and forgets the value; a value from the cache or the save stays.</summary>
    public void Release() => load.Release(load.Loaded);

    private void Remember(T? asset) => load.Remember(this, asset, asset, AddrCache.IsLive(asset));

    private void OnLoaded(AssetOperation op, Promise<T> promise)
    {
        if (load.Accept(op, promise, load.Loaded, Path, logFailure: true))
        {
            Remember(op.Result as T);
            load.Resolve(op, promise, load.Loaded);
        }
    }

    private void LoadLater(Action<T> result, Action<Exception>? fail)
    {
        Load().Then(result).Catch(e =>
        {
            fail?.Invoke(e);
            EngineLog.LogException(e);
        });
    }
}
