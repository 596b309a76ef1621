/*
 * Resolves a path to an object template and caches the template together with its T component.
 * Value looks only in AddrCache, while Load falls back to a store load that ends in OnLoaded; both
 * store what they find through Remember. Load keeps one promise and returns it until Release
 * clears it, so Preload and Instantiate share a single load.
 */
using Engine;

namespace Plinth.Core;

/// <summary>
/// A link to an object template that gives the template's component of type <typeparamref name="T"/> (a component
/// type or an interface such as a view or window), and makes copies of the template.
/// </summary>
public class LinkToPrefab<T> : Link
    where T : class
{
    private T? cachedAsset;
    private SceneObject? cachedTemplate;
    private Promise<T>? loadPromise;
    private AssetOperation? loadHandle;

    /// <summary>The cached template is a live object.</summary>
    public bool Loaded => cachedTemplate is { IsAlive: true };

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    public virtual T? Value
    {
        get
        {
            if (Loaded)
            {
                return cachedAsset;
            }

            Remember(AddrCache.GetAsset<SceneObject>(Path));
            return cachedAsset;
        }
    }

    public virtual void Load(Action<T> result, Action<Exception>? fail)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Loaded)
        {
            result(cachedAsset!);
            return;
        }

        Load().Then(result).Catch(e => fail?.Invoke(e));
    }

    public virtual IPromise<T> Load()
    {
        // The promise is kept after it settles, so later calls get the same outcome, a rejection
        // included.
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

        // Value fills the fields from the cache here, so loadHandle stays null and Release leaves
        // the cached template alone.
        if (Loaded || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        var handle = AssetStore.Current.LoadAsset<SceneObject>(Path);
        // Set before subscribing, because OnLoaded treats an operation other than loadHandle as
        // stale.
        loadHandle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    /// <summary>A new copy of the template for each call; resolves with the copy's component of type <typeparamref name="T"/>.</summary>
    public IPromise<T> Instantiate()
    {
        var result = Promise<T>.Create();
        // The resolved component is ignored: the copy is made from cachedTemplate, which Remember
        // sets before the promise resolves.
        Load().Then(_ => result.Resolve(SceneObject.Instantiate(cachedTemplate!).GetComponent<T>()!)).Catch(e => result.Reject(e));
        return result;
    }

    public override IPromise Preload() => Load().Then();

    public virtual void Release()
    {
        if (!Loaded || loadHandle == null)
        {
            return;
        }

        loadHandle.Release();
        cachedAsset = null;
        cachedTemplate = null;
        loadPromise = null;
        loadHandle = null;
    }

    private void Remember(SceneObject? template)
    {
        cachedTemplate = template;
        cachedAsset = template?.GetComponent<T>();
        template?.GetComponent<ILinked>()?.SetLink(this);
    }

    private void OnLoaded(AssetOperation<SceneObject> op, Promise<T> promise)
    {
        // Once Value has found the template during a pending load, Release can clear the link; the
        // late completion then matches neither field and must not refill it.
        if (!ReferenceEquals(promise, loadPromise) || !ReferenceEquals(op, loadHandle))
        {
            op.Release();
            return;
        }

        // Value found the template in the cache while this load ran, so that one answers the
        // promise and the link keeps no handle.
        if (Loaded)
        {
            op.Release();
            loadHandle = null;
            promise.Resolve(cachedAsset!);
            return;
        }

        if (op.Status != AssetOperationStatus.Succeeded)
        {
            loadHandle = null;
            promise.Reject(new EntryPointNotFoundException("Cannot load value from link: " + Path, op.OperationException));
            return;
        }

        Remember(op.Result);
        promise.Resolve(cachedAsset!);
    }
}
