/*
 * Supplies the small data assets, components, links and record source that the asset tests load.
 * They differ in the trait under test, such as a prewarm marker on a class, on an interface or
 * absent, or a folder attribute on a base link.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation.Assets;

[PrewarmAsset]
public class WarmConfig : LinkedDataAsset
{
    public string title = string.Empty;

    public int LinkedCalls { get; private set; }

    /// <summary>
    /// Counted so that a test can tell that a second link causes no second notification.
    /// </summary>
    protected override void OnLinked() => LinkedCalls++;
}

public class ColdConfig : DataAsset
{
    public string value = string.Empty;
}

[PrewarmAsset]
public interface IWarmPrice
{
    int Amount { get; }
}

/// <summary>
/// Carries no marker itself and is prewarmed through IWarmPrice.
/// </summary>
public class PriceConfig : DataAsset, IWarmPrice
{
    public int amount;

    public int Amount => amount;
}

/// <summary>A record kept in the save for a generated link.</summary>
public class GeneratedRecord
{
    public string name = string.Empty;
}

[AddrSingleton]
public sealed class ShopWindow : Behaviour, ILinked
{
    public ILink? Link { get; private set; }

    /// <summary>
    /// The first link stays; later ones are ignored.
    /// </summary>
    public void SetLink(Plinth.Core.Link link) => Link ??= link;
}

public sealed class PlainView : Behaviour
{
}

public sealed class ConfigLink : LinkTo<WarmConfig>
{
}

public sealed class PriceLink : LinkToScriptable<IWarmPrice>
{
}

public sealed class WindowLink : LinkToPrefab<ShopWindow>
{
}

[LinkFolder("Configs")]
public class FolderLink : LinkTo<WarmConfig>
{
}

public sealed class SubFolderLink : FolderLink
{
}

/// <summary>Records kept by link path, standing in for the save storage.</summary>
public sealed class FakeRecords : ILinkRecordSource
{
    public Dictionary<string, object> Records { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives null both for an unknown path and for a record of another type.
    /// </summary>
    public T? Load<T>(ILink link)
        where T : class => Records.TryGetValue(link.GetPath(), out var record) ? record as T : null;
}

public class PricedConfig : DataAsset
{
    /// <summary>
    /// The default differs from the amount in the test's file, so a price that was not read would
    /// show.
    /// </summary>
    public BigNumber price = new(10);
    public SpriteLink icon = new();
    public List<ConfigLink> next = new();
}
