using Engine;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>The game's own window templates, each at the singleton address of its class and preloaded, so opening one is synchronous.</summary>
public static class ScreenTemplates
{
    /// <summary>Every character the templates write themselves (localized texts come from the sheet).</summary>
    public const string Characters = UpgradeWindowTemplate.Characters + PrestigeTemplate.Characters + SupervisorWindowsTemplate.Characters
        + BoosterWindowsTemplate.Characters + ProgressTrackerTemplates.Characters + DamagedSaveTemplate.Characters;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Add<UpgradeWindow>(store, UpgradeWindowTemplate.Build);
        Add<RewardAnounceWindow>(store, RewardAnounceTemplate.Build);
        Add<OfflineRevenueWindow>(store, OfflineRevenueTemplate.Build);
        Add<PrestigeWindow>(store, PrestigeTemplate.Build);
        Add<MapWindow>(store, MapTemplate.Build);
        Add<ProductionOverviewWindow>(store, ProductionOverviewTemplate.Build);
        Add<DamagedSaveWindow>(store, DamagedSaveTemplate.Build);
        SupervisorWindowsTemplate.Register(store);
        BoosterWindowsTemplate.Register(store);
        BoostersForAdsTemplate.Register(store);
        ShopWindowsTemplate.Register(store);
        ProgressTrackerTemplates.Register(store);
        OfferWindowsTemplate.Register(store);
        ShopItemRowsTemplate.Register(store);
    }

    private static void Add<W>(AssetStore store, Func<SceneObject> builder) =>
        store.RegisterTemplate(typeof(W).ToAddress(), builder, typeof(W), PrewarmAssetAttribute.Label, "Window");
}
