using Engine;

namespace Plinth.Core;

/// <summary>A link that gives a data asset as <typeparamref name="T"/>, a data-asset type or an interface data assets implement.</summary>
public class LinkToScriptable<T> : Link
    where T : class
{
    private LinkLoadState<T> load;

    public bool Loaded => load.Loaded;

    public override bool HasValue => !string.IsNullOrEmpty(Path) && Path != NULL;

    public virtual T? Value
    {
        get
        {
            if (load.Loaded)
            {
                return load.Asset;
            }

            Remember(IsGenerated() ? LinkRecords.Load<T>(this) : AddrCache.GetAsset<DataAsset>(Path) as T);
            return load.Asset;
        }
    }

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

        if (load.Loaded || AddrCache.Loaded(Path))
        {
            promise.Resolve(Value!);
            return promise;
        }

        var handle = AssetStore.Current.LoadAsset<DataAsset>(Path);
        load.Handle = handle;
        handle.Completed += op => OnLoaded(op, promise);
        return promise;
    }

    public override IPromise Preload() => Load().Then();

    public void Release() => load.Release(load.Loaded);

    private void Remember(T? asset) => load.Remember(this, asset, asset, asset != null);

    private void OnLoaded(AssetOperation<DataAsset> op, Promise<T> promise)
    {
        if (load.Accept(op, promise, load.Loaded, Path, logFailure: false))
        {
            Remember(op.Result as T);
            load.Resolve(op, promise, load.Loaded);
        }
    }

    private void LoadLater(Action<T> result, Action<Exception>? fail)
    {
        Load().Then(result).Catch(e => fail?.Invoke(e));
    }
}
