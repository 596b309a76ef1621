/*
 * Resolves a path to a data asset seen as T and caches it. Generated links read their value from
 * LinkRecords; others use AddrCache, then a store load that ends in OnLoaded. Each route stores
 * its result through Remember, which alone sets loaded to true, and Load hands out one promise
 * until Release clears it.
 */
using Engine;

namespace Plinth.Core;

/// <summary>A link that gives a data asset as <typeparamref name="T"/>, a data-asset type or an interface data assets implement.</summary>
public class LinkToScriptable<T> : Link
    where T : class
{
    private T? cachedAsset;
    private Promise<T>? loadPromise;
    private bool loaded;
    private AssetOperation? loadHandle;

    public bool Loaded => loaded;

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    public virtual T? Value
    {
        get
        {
            if (loaded)
            {
                return cachedAsset;
            }

            // A miss leaves loaded false, so the next read looks again.
            Remember(IsGenerated() ? LinkRecords.Load<T>(this) : AddrCache.GetAsset<DataAsset>(Path) as T);
            return cachedAsset;
        }
    }

    public virtual void Load(Action<T> result, Action<Exception>? fail)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (loaded)
        {
            result(cachedAsset!);
            return;
        }

        Load().Then(result).Catch(e => fail?.Invoke(e));
    }

    public virtual IPromise<T> Load()
    {
        if (loadPromise != null)
        {
            return loadPromise;
        }

        var promise = loadPromise = Promise<T>.Create();
        // Tested before the cache and the store, so a generated link starts no store load; with no
        // record the promise resolves with null.
        if (IsGenerated())
        {
            promise.Resolve(Value!);
            return promise;
        }

        if (!HasValue)
        {
            promise.Reject(new EntryPointNotFoundException("Link doesn't have any value: " + GetPath()));
            return promise;
        }

        if (loaded || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        var handle = AssetStore.Current.LoadAsset<DataAsset>(Path);
        // Must precede the subscription, since OnLoaded compares the completed operation with this
        // field.
        loadHandle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    public override IPromise Preload() => Load().Then();

    public void Release()
    {
        // A null handle means the value came from a record or the cache, so there is nothing of
        // this link's own to give back.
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
        if (asset is ILinked linked)
        {
            linked.SetLink(this);
        }

        loaded = asset != null;
    }

    private void OnLoaded(AssetOperation<DataAsset> op, Promise<T> promise)
    {
        // Release may have cleared the link during the load, after Value found the asset in the
        // cache; such a completion must not fill it again.
        if (!ReferenceEquals(promise, loadPromise) || !ReferenceEquals(op, loadHandle))
        {
            op.Release();
            return;
        }

        if (loaded)
        {
            DropHandle(op);
            promise.Resolve(cachedAsset!);
            return;
        }

        if (op.Status != AssetOperationStatus.Succeeded)
        {
            DropHandle(op);
            promise.Reject(new EntryPointNotFoundException("Cannot load value from link: " + Path, op.OperationException));
            return;
        }

        Remember(op.Result as T);
        // The operation can succeed with an asset that is not a T: the cast gives null and loaded
        // stays false. The handle goes back here because Release returns early while loaded is
        // false.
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
