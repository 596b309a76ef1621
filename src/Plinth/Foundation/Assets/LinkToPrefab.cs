using Engine;

namespace Plinth.Core;

/// <summary>
/// A link to an object template that gives the template's component of type <typeparamref name="T"/> (a component
/// type or an interface such as a view or window), and makes copies of the template.
/// </summary>
public class LinkToPrefab<T> : Link
    where T : class
{
    private LinkLoadState<T> load;
    private SceneObject? cachedTemplate;

    /// <summary>The cached template is a live object.</summary>
    public bool Loaded => cachedTemplate is { IsAlive: true };

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    public virtual T? Value
    {
        get
        {
            if (Loaded)
            {
                return load.Asset;
            }

            Remember(AddrCache.GetAsset<SceneObject>(Path));
            return load.Asset;
        }
    }

    public virtual void Load(Action<T> result, Action<Exception>? fail)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (Loaded)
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

        if (Loaded || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        var handle = AssetStore.Current.LoadAsset<SceneObject>(Path);
        load.Handle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    /// <summary>A new copy of the template for each call; resolves with the copy's component of type <typeparamref name="T"/>.</summary>
    public IPromise<T> Instantiate()
    {
        var result = Promise<T>.Create();
        Load().Then(_ => result.Resolve(SceneObject.Instantiate(cachedTemplate!).GetComponent<T>()!)).Catch(e => result.Reject(e));
        return result;
    }

    public override IPromise Preload() => Load().Then();

    public virtual void Release()
    {
        if (load.Release(Loaded))
        {
            cachedTemplate = null;
        }
    }

    // The flag of the shared state is not used: a template counts as loaded while it is a live object.
    private void Remember(SceneObject? template)
    {
        cachedTemplate = template;
        load.Remember(this, template?.GetComponent<T>(), template, loaded: false);
    }

    private void OnLoaded(AssetOperation<SceneObject> op, Promise<T> promise)
    {
        if (load.Accept(op, promise, Loaded, Path, logFailure: false))
        {
            Remember(op.Result);
            load.Resolve(op, promise, Loaded);
        }
    }

    private void LoadLater(Action<T> result, Action<Exception>? fail)
    {
        Load().Then(result).Catch(e => fail?.Invoke(e));
    }
}
