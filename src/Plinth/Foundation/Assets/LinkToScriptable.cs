using Engine;

namespace Plinth.Core;

/// <summary>
/// A link that gives a data asset as <typeparamref name="T"/>, a data-asset type or an interface data assets
/// implement; any value found counts as loaded.
/// </summary>
public class LinkToScriptable<T> : LoadingLink<T>
    where T : class
{
    private protected override string NoValueMessage => base.NoValueMessage + ": " + GetPath();

    private protected override object? FromCache() => AddrCache.GetAsset<DataAsset>(Path);

    private protected override AssetOperation StartLoad() => AssetStore.Current.LoadAsset<DataAsset>(Path);

    private protected override void Take(object? found)
    {
        var asset = found as T;
        Remember(asset, asset, asset != null);
    }
}
