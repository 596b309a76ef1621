/*
 * Loads the shipped module manifest through the boot config and compares its slots, and the
 * modules linked to them, with fixed lists. The order counts in both, so moving, adding or
 * removing a slot means changing the lists here too.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class ManifestTests : GameHostTest
{
    [Fact]
    public void The_shipped_manifest_has_its_25_slots_in_order_and_lists_the_modules_that_exist()
    {
        Type[] expected =
        [
            typeof(IWindowsManager), typeof(IIdleGameModule), typeof(IEventManager), typeof(ISoundManager), typeof(IUIManager),
            typeof(IAdsManager), typeof(IShopManager), typeof(IDailyRewardManager), typeof(ITutorialController), typeof(IRateUsManager),
            typeof(ICloudAuthentication), typeof(ICloudStorage), typeof(IContentUpdater), typeof(ISeasonPass), typeof(INotificationsManager),
            typeof(IAnalyticsManager), typeof(IFacebookProfile), typeof(IFacebookCloudAuthentication), typeof(ILocalizationManager), typeof(IClock),
            typeof(INetworkManager), typeof(ICoroutineManager), typeof(ISaveStorage), typeof(IViewFactory), typeof(ITimer),
        ];
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        var load = BootConfig.Main.modulesManifest.Load();
        // The load is a promise that needs frames to finish, so the host runs until it is settled;
        // only then does Done hand over the manifest in time for the assertions.
        RunUntil(() => load.CurrentState != PromiseState.Pending);

        BaseModuleManifest? manifest = null;
        load.Done(m => manifest = m);

        Assert.IsType<ModuleManifest>(manifest);
        var slots = manifest!.GetAllModuleLinks().Select(s => s.Slot).ToArray();
        Assert.Equal(expected, slots.Select(s => s.InterfaceType));
        Assert.Equal("uI", slots[4].Name);
        // One fewer than the slots: ICloudStorage has a slot but no linked module, so
        // GetModuleLinks leaves it out while GetAllModuleLinks still reports it.
        Assert.Equal(
            ["IWindowsManager", "IIdleGameModule", "IEventManager", "ISoundManager", "IUIManager", "IAdsManager", "IShopManager", "IDailyRewardManager", "ITutorialController", "IRateUsManager", "ICloudAuthentication", "IContentUpdater", "ISeasonPass", "INotificationsManager", "IAnalyticsManager", "IFacebookProfile", "IFacebookCloudAuthentication", "ILocalizationManager", "IClock", "INetworkManager", "ICoroutineManager", "ISaveStorage", "IViewFactory", "ITimer"],
            manifest!.GetModuleLinks().Select(l => l.InterfaceType!.Name));
        Assert.Empty(Log.AtLevel(LogLevel.Warning));
    }
}
