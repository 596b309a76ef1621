using Engine;

namespace Plinth.Core;

/// <summary>
/// A link to an object template that gives the template's component of type <typeparamref name="T"/> (a component
/// type or an interface such as a view or window), and makes copies of the template. It counts as loaded while the
/// template is a live object; templates have no generated form.
/// </summary>
public class LinkToPrefab<T> : LoadingLink<T>
    where T : class
{
    private SceneObject? cachedTemplate;

    private protected override bool HoldsValue => cachedTemplate is { IsAlive: true };

    private protected override bool HasGeneratedForm => false;

    /// <summary>A new copy of the template for each call; resolves with the copy's component of type <typeparamref name="T"/>.</summary>
    public IPromise<T> Instantiate()
    {
        var result = Promise<T>.Create();
        Load().Then(_ => result.Resolve(SceneObject.Instantiate(cachedTemplate!).GetComponent<T>()!)).Catch(e => result.Reject(e));
        return result;
    }

    private protected override object? FromCache() => AddrCache.GetAsset<SceneObject>(Path);

    private protected override AssetOperation StartLoad() => AssetStore.Current.LoadAsset<SceneObject>(Path);

    private protected override void Take(object? found)
    {
        cachedTemplate = found as SceneObject;
        Remember(cachedTemplate?.GetComponent<T>(), cachedTemplate, isLoaded: false);
    }

    private protected override void Forget() => cachedTemplate = null;
}
