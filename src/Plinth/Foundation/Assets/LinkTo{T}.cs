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
    private T? cachedAsset;
    private Promise<T>? loadPromise;
    private bool loaded;
    private AssetOperation? loadHandle;

    public bool Loaded => loaded;

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    /// <summary>The asset at once: cached, else the saved record of a generated link, else the preloaded asset; none otherwise.</summary>
    public virtual T? Value
    {
        get
        {
            if (loaded)
            {
                return cachedAsset;
            }

            Remember(IsGenerated() ? LinkRecords.Load<T>(this) : AddrCache.GetAsset<T>(Path));
            return cachedAsset;
        }
    }

    public virtual T1? GetAs<T1>()
        where T1 : class => Value as T1;

    /// <summary>Calls <paramref name="result"/> in this call when the value is cached, else when the load ends.</summary>
    public virtual void Load(Action<T> result, Action<Exception>? fail)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (loaded)
        {
            result(cachedAsset!);
            return;
        }

        Load().Then(result).Catch(e =>
        {
            fail?.Invoke(e);
            EngineLog.LogException(e);
        });
    }

    public virtual IPromise<T> Load()
    {
        if (loadPromise != null)
        {
            return loadPromise;
        }

        var promise = loadPromise = Promise<T>.Create();
        if (!HasValue)
        {
            promise.Reject(new EntryPointNotFoundException("Link doesn't have any value"));
            return promise;
        }

        if (loaded || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        if (IsGenerated())
        {
            Remember(LinkRecords.Load<T>(this));
            promise.Resolve(cachedAsset!);
            return promise;
        }

        var handle = AssetStore.Current.LoadAsset<object>(Path);
        loadHandle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    public override IPromise Preload() => Load().Then();

    /// <summary>Gives back this link's own load and forgets the value; a value from the cache or the save stays.</summary>
    public void Release()
    {
        if (!loaded || loadHandle == null)
        {
            return;
        }

        loadHandle.Release();
        loaded = false;
        cachedAsset = null;
        loadPromise = null;
        loadHandle = null;
    }

    private void Remember(T? asset)
    {
        cachedAsset = asset;
        var linked = asset as ILinked ?? (asset as SceneObject)?.GetComponent<ILinked>();
        linked?.SetLink(this);
        loaded = AddrCache.IsLive(asset);
    }

    private void OnLoaded(AssetOperation op, Promise<T> promise)
    {
        if (!ReferenceEquals(promise, loadPromise) || !ReferenceEquals(op, loadHandle))
        {
            op.Release();
            return;
        }

        if (loaded)
        {
            // The value arrived from the cache while this load ran: it answers the waiting promise, and the load
            // is not needed.
            DropHandle(op);
            promise.Resolve(cachedAsset!);
            return;
        }

        if (op.Status != AssetOperationStatus.Succeeded)
        {
            DropHandle(op);
            var failure = new EntryPointNotFoundException("Cannot load value from link: " + Path, op.OperationException);
            EngineLog.LogException(failure);
            promise.Reject(failure);
            return;
        }

        Remember(op.Result as T);
        if (!loaded)
        {
            DropHandle(op);
        }

        promise.Resolve(cachedAsset!);
    }

    private void DropHandle(AssetOperation op)
    {
        op.Release();
        loadHandle = null;
    }
}
