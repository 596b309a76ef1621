using Plinth.Core;

namespace Brannock.Core;

/// <summary>
/// The game's application object: one cached accessor per game service. Each accessor finds the first ready module of
/// its interface once and keeps it; asked before that module is ready it gives none and logs why.
/// </summary>
public sealed class Root : App<Root>
{
    private IWindowsManager? windows;
    private IIdleGameModule? game;
    private IEventManager? events;
    private ISoundManager? sound;
    private IUIManager? ui;
    private IAdsManager? adsManager;
    private IShopManager? shop;
    private IDailyRewardManager? dailyRewards;
    private ITutorialController? tutorialController;
    private IRateUsManager? rateUsManager;
    private ICloudAuthentication? auth;
    private ICloudStorage? cloudStorage;
    private IContentUpdater? updater;
    private ISeasonPass? seasonPass;
    private INotificationsManager? notifications;
    private IAnalyticsManager? analyticsManager;
    private IFacebookProfile? facebookProfile;
    private IFacebookCloudAuthentication? facebookCloudAuthentication;

    /// <summary>The same module as the application's own windows accessor, kept in a field of its own.</summary>
    public new IWindowsManager? Windows => GetCachedModule(ref windows);

    public IIdleGameModule? Game => GetCachedModule(ref game);

    public IEventManager? Events => GetCachedModule(ref events);

    public ISoundManager? Sound => GetCachedModule(ref sound);

    public IUIManager? UI => GetCachedModule(ref ui);

    public IAdsManager? Ads => GetCachedModule(ref adsManager);

    public IShopManager? Shop => GetCachedModule(ref shop);

    public IDailyRewardManager? DailyRewards => GetCachedModule(ref dailyRewards);

    public ITutorialController? TutorialController => GetCachedModule(ref tutorialController);

    public IRateUsManager? RateUsManager => GetCachedModule(ref rateUsManager);

    public ICloudAuthentication? Auth => GetCachedModule(ref auth);

    /// <summary>Nothing implements cloud file storage: always none, with the not-ready error.</summary>
    public ICloudStorage? CloudStorage => GetCachedModule(ref cloudStorage);

    public IContentUpdater? Updater => GetCachedModule(ref updater);

    public ISeasonPass? SeasonPass => GetCachedModule(ref seasonPass);

    public INotificationsManager? Notifications => GetCachedModule(ref notifications);

    public IAnalyticsManager? Analytics => GetCachedModule(ref analyticsManager);

    public IFacebookProfile? FacebookProfile => GetCachedModule(ref facebookProfile);

    public IFacebookCloudAuthentication? FacebookCloudAuthentication => GetCachedModule(ref facebookCloudAuthentication);
}
