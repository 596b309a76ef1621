using Engine;

namespace Plinth.Core;

/// <summary>
/// The load-and-cache state machine of the typed links: the cached value, the one load promise of the link object,
/// and the store handle of its own load. The order of the steps is the same for every kind; a kind says where its
/// value is cached, what the store loads for it, how a found object becomes its value and what counts as loaded.
/// </summary>
public abstract class LoadingLink<T> : Link
    where T : class
{
    private T? cachedAsset;
    private bool loaded;
    private Promise<T>? loadPromise;
    private AssetOperation? loadHandle;

    private protected LoadingLink()
    {
    }

    /// <summary>Whether a value is cached.</summary>
    public bool Loaded => HoldsValue;

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    /// <summary>The value at once: cached, else the saved record of a generated link, else the preloaded asset; none otherwise.</summary>
    public virtual T? Value
    {
        get
        {
            if (HoldsValue)
            {
                return cachedAsset;
            }

            Take(HasGeneratedForm && IsGenerated() ? LinkRecords.Load<T>(this) : FromCache());
            return cachedAsset;
        }
    }

    /// <summary>What counts as a cached value; template links judge by their template.</summary>
    private protected virtual bool HoldsValue => loaded;

    /// <summary>Generated links read their value from the save; template links have no generated form.</summary>
    private protected virtual bool HasGeneratedForm => true;

    /// <summary>Whether a failed load is written to the log by the link itself, besides the rejection.</summary>
    private protected virtual bool LogsFailures => false;

    private protected virtual string NoValueMessage => "Link doesn't have any value";

    /// <summary>Calls <paramref name="result"/> in this call when the value is cached, else when the load ends.</summary>
    public virtual void Load(Action<T> result, Action<Exception>? fail)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (HoldsValue)
        {
            result(cachedAsset!);
            return;
        }

        // Apart, so that a cached asset's call makes no closure over the failure callback.
        LoadLater(result, fail);
    }

    public virtual IPromise<T> Load()
    {
        if (loadPromise != null)
        {
            return loadPromise;
        }

        var promise = loadPromise = Promise<T>.Create();
        if (HasGeneratedForm && IsGenerated())
        {
            promise.Resolve(Value!);
            return promise;
        }

        if (!HasValue)
        {
            promise.Reject(new EntryPointNotFoundException(NoValueMessage));
            return promise;
        }

        if (HoldsValue || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        var handle = StartLoad();
        loadHandle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    public override IPromise Preload() => Load().Then();

    /// <summary>
    /// Gives back this link's own load and forgets the value, only when the value came from that load; a value from
    /// the cache or the save stays for the life of the link object.
    /// </summary>
    public virtual void Release()
    {
        if (!HoldsValue || loadHandle == null)
        {
            return;
        }

        loadHandle.Release();
        cachedAsset = null;
        loaded = false;
        loadPromise = null;
        loadHandle = null;
        Forget();
    }

    /// <summary>The preloaded object at <see cref="Link.Path"/> in the asset cache, as this kind asks for it.</summary>
    private protected abstract object? FromCache();

    /// <summary>The store's asynchronous load of this kind's asset at <see cref="Link.Path"/>.</summary>
    private protected abstract AssetOperation StartLoad();

    /// <summary>Turns what was found (cached, saved or loaded; possibly nothing) into the value and calls <see cref="Remember"/>.</summary>
    private protected abstract void Take(object? found);

    /// <summary>Clears what a kind keeps besides the value when a release forgets it.</summary>
    private protected virtual void Forget()
    {
    }

    /// <summary>
    /// Caches <paramref name="asset"/> and gives this link to <paramref name="holder"/> when it is linked itself, else
    /// to the linked component of a scene object.
    /// </summary>
    private protected void Remember(T? asset, object? holder, bool isLoaded)
    {
        cachedAsset = asset;
        var linked = holder as ILinked ?? (holder as SceneObject)?.GetComponent<ILinked>();
        linked?.SetLink(this);
        loaded = isLoaded;
    }

    // A stale operation is given back; a value that arrived from the cache meanwhile answers the promise and the
    // load is not needed; a result that does not count as loaded gives its handle back at once.
    private void OnLoaded(AssetOperation op, Promise<T> promise)
    {
        if (!ReferenceEquals(promise, loadPromise) || !ReferenceEquals(op, loadHandle))
        {
            op.Release();
            return;
        }

        if (HoldsValue)
        {
            DropHandle(op);
            promise.Resolve(cachedAsset!);
            return;
        }

        if (op.Status != AssetOperationStatus.Succeeded)
        {
            DropHandle(op);
            var failure = new EntryPointNotFoundException("Cannot load value from link: " + Path, op.OperationException);
            if (LogsFailures)
            {
                EngineLog.LogException(failure);
            }

            promise.Reject(failure);
            return;
        }

        Take(op.Result);
        if (!HoldsValue)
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

    private void LoadLater(Action<T> result, Action<Exception>? fail)
    {
        Load().Then(result).Catch(e =>
        {
            fail?.Invoke(e);
            if (LogsFailures)
            {
                EngineLog.LogException(e);
            }
        });
    }
}
