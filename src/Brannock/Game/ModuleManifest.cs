/*
 * Declares one serialized link for each module slot, and each link's filter names the interface
 * that the slot is for. The class has no logic of its own: the links start empty and take their
 * content from the authored asset. Consumers such as Root and SoundController look modules up by
 * interface, not by these field names.
 */
using Engine;
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Brannock.Core;

/// <summary>
/// The game's module manifest: which modules exist and the order start-up asks for them (the five core modules,
/// listed last, are made first). Which class serves a slot, with which template and config, is authored in the
/// manifest asset; a slot whose class does not exist yet is left out of the application.
/// </summary>
public sealed class ModuleManifest : BaseModuleManifest
{
    [LinkFilter(typeof(IWindowsManager))]
    [SerializeField]
    private ModuleLink windows = new();

    /// <summary>
    /// The first game controller is created while this module starts, before sound and windows are
    /// ready, so SoundController puts off its subscriptions until all modules are initialized.
    /// </summary>
    [LinkFilter(typeof(IIdleGameModule))]
    [SerializeField]
    private ModuleLink game = new();

    [LinkFilter(typeof(IEventManager))]
    [SerializeField]
    private ModuleLink events = new();

    /// <summary>
    /// SoundController tolerates a missing sound module: its clips and music are then skipped.
    /// </summary>
    [LinkFilter(typeof(ISoundManager))]
    [SerializeField]
    private ModuleLink sound = new();

    [LinkFilter(typeof(IUIManager))]
    [SerializeField]
    private ModuleLink uI = new();

    [LinkFilter(typeof(IAdsManager))]
    [SerializeField]
    private ModuleLink ads = new();

    [LinkFilter(typeof(IShopManager))]
    [SerializeField]
    private ModuleLink shop = new();

    [LinkFilter(typeof(IDailyRewardManager))]
    [SerializeField]
    private ModuleLink dailyRewards = new();

    [LinkFilter(typeof(ITutorialController))]
    [SerializeField]
    private ModuleLink tutorialController = new();

    [LinkFilter(typeof(IRateUsManager))]
    [SerializeField]
    private ModuleLink rateUsManager = new();

    [LinkFilter(typeof(ICloudAuthentication))]
    [SerializeField]
    private ModuleLink auth = new();

    /// <summary>
    /// Root's accessor for this interface gives none, as no class implements it.
    /// </summary>
    [LinkFilter(typeof(ICloudStorage))]
    [SerializeField]
    private ModuleLink cloudStorage = new();

    [LinkFilter(typeof(IContentUpdater))]
    [SerializeField]
    private ModuleLink updater = new();

    [LinkFilter(typeof(ISeasonPass))]
    [SerializeField]
    private ModuleLink seasonPass = new();

    [LinkFilter(typeof(INotificationsManager))]
    [SerializeField]
    private ModuleLink notifications = new();

    [LinkFilter(typeof(IAnalyticsManager))]
    [SerializeField]
    private ModuleLink analytics = new();

    [LinkFilter(typeof(IFacebookProfile))]
    [SerializeField]
    private ModuleLink facebookProfile = new();

    [LinkFilter(typeof(IFacebookCloudAuthentication))]
    [SerializeField]
    private ModuleLink facebookCloudAuthentication = new();

    /// <summary>
    /// This slot and those after it have no cached accessor in Root, unlike all the slots above.
    /// </summary>
    [LinkFilter(typeof(ILocalizationManager))]
    [SerializeField]
    private ModuleLink local = new();

    [LinkFilter(typeof(IClock))]
    [SerializeField]
    private ModuleLink clock = new();

    [LinkFilter(typeof(INetworkManager))]
    [SerializeField]
    private ModuleLink net = new();

    [LinkFilter(typeof(ICoroutineManager))]
    [SerializeField]
    private ModuleLink coroutine = new();

    [LinkFilter(typeof(ISaveStorage))]
    [SerializeField]
    private ModuleLink storage = new();

    [LinkFilter(typeof(IViewFactory))]
    [SerializeField]
    private ModuleLink views = new();

    /// <summary>
    /// The alias at the top picks Plinth's ITimer, since System.Threading has a type of the same
    /// name. The tutorial's hint timeout depends on the application's timer: without one, a step is
    /// not watched.
    /// </summary>
    [LinkFilter(typeof(ITimer))]
    [SerializeField]
    private ModuleLink timer = new();
}
