using Engine;

namespace Plinth.Core;

/// <summary>
/// A link that gives an engine asset (data asset, sprite, sound, texture, scene object): synchronously through
/// <see cref="LoadingLink{T}.Value"/> when it is in the asset cache or was loaded through this link, otherwise
/// through one load promise per link object. Only a live asset counts as loaded, and a failed load is logged here.
/// </summary>
public class LinkTo<T> : LoadingLink<T>
    where T : class
{
    private protected override bool LogsFailures => true;

    public virtual T1? GetAs<T1>()
        where T1 : class => Value as T1;

    private protected override object? FromCache() => AddrCache.GetAsset<T>(Path);

    private protected override AssetOperation StartLoad() => AssetStore.Current.LoadAsset<object>(Path);

    private protected override void Take(object? found)
    {
        var asset = found as T;
        Remember(asset, asset, AddrCache.IsLive(asset));
    }
}
