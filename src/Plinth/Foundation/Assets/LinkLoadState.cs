using Engine;

namespace Plinth.Core;

/// <summary>
/// The load state the typed links share: the cached value, the one load promise and the store handle of the link's
/// own load, with the steps that keep them consistent. A mutable struct kept in a field, so a link costs no second
/// object. Where a value comes from, the order of the checks and what counts as loaded stay with each link.
/// </summary>
internal struct LinkLoadState<T>
    where T : class
{
    /// <summary>The resolved value.</summary>
    public T? Asset;

    /// <summary>The resolved value counted as loaded when it was remembered; template links judge by their template.</summary>
    public bool Loaded;

    /// <summary>The one load promise of the link object, made by its first load.</summary>
    public Promise<T>? Promise;

    /// <summary>The handle of the link's own store load; none when the value came from elsewhere.</summary>
    public AssetOperation? Handle;

    /// <summary>True with a new load promise on the first call; false with the same promise on every later one.</summary>
    public bool Begin(out Promise<T> promise)
    {
        if (Promise != null)
        {
            promise = Promise;
            return false;
        }

        promise = Promise = Promise<T>.Create();
        return true;
    }

    /// <summary>
    /// Caches <paramref name="asset"/> and gives <paramref name="link"/> to <paramref name="holder"/> when it is linked
    /// itself, else to the linked component of a scene object.
    /// </summary>
    public void Remember(Link link, T? asset, object? holder, bool loaded)
    {
        Asset = asset;
        var linked = holder as ILinked ?? (holder as SceneObject)?.GetComponent<ILinked>();
        linked?.SetLink(link);
        Loaded = loaded;
    }

    /// <summary>Gives back the link's own handle and forgets everything, only when the value is loaded and came from it.</summary>
    public bool Release(bool loaded)
    {
        if (!loaded || Handle == null)
        {
            return false;
        }

        Handle.Release();
        this = default;
        return true;
    }

    /// <summary>
    /// The completion of the link's own load up to the link's part: a stale operation is given back; a value that
    /// arrived from the cache meanwhile answers the promise and the load is not needed; a failure rejects it. True
    /// when the operation succeeded: the link remembers its result, then calls <see cref="Resolve"/>.
    /// </summary>
    public bool Accept(AssetOperation op, Promise<T> promise, bool loaded, string path, bool logFailure)
    {
        if (!ReferenceEquals(promise, Promise) || !ReferenceEquals(op, Handle))
        {
            op.Release();
            return false;
        }

        if (loaded)
        {
            DropHandle(op);
            promise.Resolve(Asset!);
            return false;
        }

        if (op.Status != AssetOperationStatus.Succeeded)
        {
            DropHandle(op);
            var failure = new EntryPointNotFoundException("Cannot load value from link: " + path, op.OperationException);
            if (logFailure)
            {
                EngineLog.LogException(failure);
            }

            promise.Reject(failure);
            return false;
        }

        return true;
    }

    /// <summary>Resolves with the remembered value; a result that did not count as loaded gives its handle back.</summary>
    public void Resolve(AssetOperation op, Promise<T> promise, bool loaded)
    {
        if (!loaded)
        {
            DropHandle(op);
        }

        promise.Resolve(Asset!);
    }

    private void DropHandle(AssetOperation op)
    {
        op.Release();
        Handle = null;
    }
}
