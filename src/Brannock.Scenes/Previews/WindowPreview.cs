using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Scenes;

/// <summary>
/// The development mode that opens one of the game's windows over the game once start-up is over and the start of play's
/// daily gift claimed, to look at it
/// without the screens that lead there: "settings" the settings window, "languages" the language selector over it,
/// "season-pass" the season pass stage of a development season (see <see cref="DevelopmentSeason"/>) with some
/// points gathered, so that milestones are reached and claimable; "season-event" the information window of a
/// stand-in event that runs for two more days with one of its three tasks done; "offer" the window of a sample special
/// offer sold by the store stand-in; "season-offer" the development season's premium pass offer over its stage;
/// "season-event-hud" the event's banner, timer button and entry as the display would place them, filled by hand;
/// "content-update" the content update window of a stand-in update, and "content-update-downloading" its download;
/// "progress-tracker" and "progress-tracker-achievements" the quests and achievements window on either tab, over
/// stand-in records (a quest under way, one ready to claim, one on cooldown for 90 more seconds; a three-step ladder on
/// its second step and a single-step one ready), which the game's manifest does not give it;
/// "cloud-account" the cloud account window once the account is logged in, "cloud-account-out" its logged-out look
/// (the account is logged out for this run), and "social-login" the social platform's login dialog; "leaderboards" the
/// leaderboard window over two sample leaderboards (the game's manifest has no leaderboards module).
/// </summary>
internal sealed class WindowPreview : Behaviour
{
    public const string Settings = "settings";
    public const string Languages = "languages";
    public const string SeasonPass = "season-pass";
    public const string SeasonEvent = "season-event";
    public const string ProgressTracker = "progress-tracker";
    public const string ProgressTrackerAchievements = "progress-tracker-achievements";
    public const string Offer = "offer";
    public const string SeasonOffer = "season-offer";
    public const string SeasonEventHud = "season-event-hud";
    public const string ContentUpdate = "content-update";
    public const string ContentUpdateDownloading = "content-update-downloading";
    public const string CloudAccount = "cloud-account";
    public const string CloudAccountOut = "cloud-account-out";
    public const string SocialLogin = "social-login";
    public const string Leaderboards = "leaderboards";

    public string window = Settings;

    private readonly StartOfPlayGift _gift = new();

    public static IReadOnlyList<string> Names { get; } = [Settings, Languages, SeasonPass, SeasonEvent, Offer, SeasonOffer, SeasonEventHud, ContentUpdate, ContentUpdateDownloading, ProgressTracker, ProgressTrackerAchievements, CloudAccount, CloudAccountOut, SocialLogin, Leaderboards];

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core?.Windows is not { } windows || !_gift.IsPast(windows))
        {
            return;
        }

        if (window == Leaderboards)
        {
            Enabled = false;
            windows.Show<Plinth.Playfab.LeaderboardWindow, IEnumerable<ILeaderboard>>(
            [
                new DemoLeaderboard("ore", "Ore mined", 98_700_000_000, Link.Create<SpriteLink>("Sprites/Coin")),
                new DemoLeaderboard("prestige", "Prestige", 4_200, Link.Create<SpriteLink>("Sprites/Gem")),
            ]);
            return;
        }

        if (window is CloudAccount or CloudAccountOut or SocialLogin)
        {
            ShowCloud(windows);
            return;
        }

        Enabled = false;
        if (window is SeasonPass or SeasonOffer)
        {
            OpenSeasonPass(window == SeasonOffer);
            return;
        }

        if (window == SeasonEventHud)
        {
            ShowEventWidgets();
            return;
        }

        if (window == Offer)
        {
            ShowOffer(windows);
            return;
        }

        if (window is ProgressTracker or ProgressTrackerAchievements)
        {
            windows.Show<ProgressTrackerWindow, IProgressTracker>(StandInTracker(App.Core.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds())).Done(shown =>
            {
                if (window == ProgressTrackerAchievements)
                {
                    shown.OpenAchievements();
                }
            });
            return;
        }

        if (window is ContentUpdate or ContentUpdateDownloading)
        {
            var downloading = window == ContentUpdateDownloading;
            windows.Show<Plinth.ContentUpdates.ContentUpdateWindow, IContentUpdater>(new DemoContentUpdater()).Done(w =>
            {
                if (downloading)
                {
                    w.OnDownloadClick();
                }
            });
            return;
        }

        if (window == SeasonEvent)
        {
            windows.Show<SeasonEventInfoWindow, ISeasonEvent>(StandInEvent());
            return;
        }

        windows.Show<SettingsWindow>();
        if (window == Languages)
        {
            windows.Show<LanguageSelectorWindow>();
        }
    }

    /// <summary>The content the game runs on in this mode: the shipped content, with a development season for "season-pass".</summary>
    public static string? ContentFor(string? window, string shippedRoot)
    {
        if (window is not (SeasonPass or SeasonOffer))
        {
            return null;
        }

        var folder = Directory.CreateTempSubdirectory("brannock-season-").FullName;
        return DevelopmentSeason.Write(shippedRoot, folder, DateTimeOffset.UtcNow.AddDays(-3), DateTimeOffset.UtcNow.AddDays(11).AddHours(5));
    }

    /// <summary>Waits for the start-up's login to connect, then opens the window (or the social login dialog).</summary>
    private void ShowCloud(IWindowsManager windows)
    {
        if (App.Core?.GetModule<ICloudAuthentication>() is not { } auth || !auth.Connected.Value)
        {
            return;
        }

        Enabled = false;
        if (window == SocialLogin)
        {
            App.Core.GetModule<IFacebookProfile>()?.Login();
            return;
        }

        if (window == CloudAccountOut)
        {
            auth.Logout();
        }

        windows.Show<Plinth.Playfab.CloudManagerWindow, Plinth.Playfab.CloudManagerWindow.Args>(new(auth, App.Core.GetModule<IFacebookCloudAuthentication>()));
    }

    private static IProgressTracker StandInTracker(long now)
    {
        static QuestConfig Quest(string name, int target, int reward, bool repeatable = false) =>
            new() { id = name, titleKey = "#quest_" + name + "_title", descriptionKey = "#quest_" + name + "_desc", targetAmount = target, reward = reward, repeatable = repeatable, cooldownHours = repeatable ? 24 : 0 };
        static AchievementConfig.StepConfig Step(int start, int target, int reward) => new() { startAmount = start, targetAmount = target, reward = reward };
        var quests = new List<(QuestConfig Config, QuestData Data)>
        {
            (Quest("upgrade", 10, 5), new QuestData { id = "upgrade", progress = 3 }),
            (Quest("ship", 25, 10), new QuestData { id = "ship", progress = 25 }),
            (Quest("daily", 3, 2, repeatable: true), new QuestData { id = "daily", completedTimesAmount = 1, unlockTimestamp = now + 90 }),
        };
        var achievements = new List<(AchievementConfig Config, AchievementData Data)>
        {
            (new AchievementConfig { id = "miner", titleKey = "#achievement_miner_title", descriptionKey = "#achievement_miner_desc", steps = [Step(0, 100, 5), Step(100, 500, 10), Step(500, 2000, 25)] },
                new AchievementData { id = "miner", currentStep = 1, steps = [new() { rewardClaimed = true, progress = 100 }, new() { progress = 320 }] }),
            (new AchievementConfig { id = "zones", titleKey = "#achievement_zones_title", descriptionKey = "#achievement_zones_desc", steps = [Step(0, 3, 15)] },
                new AchievementData { id = "zones", steps = [new() { progress = 3 }] }),
        };
        return StandIn.Of<IProgressTracker>(new()
        {
            ["GetQuests"] = _ => Promise<IEnumerable<(QuestConfig Config, QuestData Data)>>.Resolved(quests),
            ["GetAchievements"] = _ => Promise<IEnumerable<(AchievementConfig Config, AchievementData Data)>>.Resolved(achievements),
        });
    }

    private static ISeasonEvent StandInEvent()
    {
        static RewardLink Gems(string path) => Link.Create<RewardLink>(path);
        var tasks = new List<(bool Completed, EventTask Task)>
        {
            (true, new EventTask { type = EventTaskType.PurchaseFactory, index = 1, seasonPassPoints = 40, rewards = [Gems("Rewards/Gems10")] }),
            (false, new EventTask { type = EventTaskType.UpgradeFactory, index = 2, target = 25, seasonPassPoints = 60, rewards = [Gems("Rewards/Gems20")] }),
            (false, new EventTask { type = EventTaskType.UpdateAllFactories, seasonPassPoints = 100, rewards = [Gems("Rewards/Gems50"), Gems("Rewards/Gems5")] }),
        };
        return StandIn.Of<ISeasonEvent>(new()
        {
            ["TimeTillStart"] = _ => 0L,
            ["TimeTillEnd"] = _ => (long)TimeSpan.FromHours(53).TotalSeconds,
            ["GetTitle"] = _ => "Frozen moon",
            ["GetTasks"] = _ => tasks,
            ["ClaimRewards"] = _ => Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException("The event has not ended.")),
        });
    }

    /// <summary>The widgets on a canvas of their own, their logic switched off and their texts written as a running event would.</summary>
    private static void ShowEventWidgets()
    {
        var root = SceneObject.CreateRect("Event Widgets");
        root.AddComponent<Engine.UI.Canvas>().SortOrder = WindowLayers.PopUp;
        root.AddComponent<Engine.UI.CanvasScaler>().ReferenceResolution = new System.Numerics.Vector2(1080f, 1920f);
        var localization = AppLocalization.Current;

        var banner = Instantiate(SeasonEventTemplates.BuildTaskNotification, root);
        banner.GetComponent<SeasonEventTaskNotification>()!.Enabled = false;
        Place(banner, new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0f, -220f));
        var task = new EventTask { type = EventTaskType.UpgradeFactory, index = 2, target = 25, seasonPassPoints = 60, rewards = [Link.Create<RewardLink>("Rewards/Gems20")] };
        banner.GetComponentsInChildren<EventTaskView>(includeInactive: true).Single().SetUp((true, task));

        var timer = Instantiate(SeasonEventTemplates.BuildTimerButton, root);
        var timerView = timer.GetComponent<SeasonEventTimerButton>()!;
        timerView.Enabled = false;
        timerView.timeTillEnd!.Text = 190_800L.ToDurationString(localization);
        Place(timer, new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-180f, 0f));

        var entry = Instantiate(SeasonEventTemplates.BuildEntryButton, root);
        var entryView = entry.GetComponent<OpenSeasonEventButton>()!;
        entryView.Enabled = false;
        entryView.nameText!.Text = "Frozen moon";
        entryView.statusText!.Text = localization.GetText("ends_in", 190_800L.ToDurationString(localization));
        entryView.icon.SetSpriteAsync(Link.Create<SpriteLink>("Sprites/Gem"));
        Place(entry, new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0f, 260f));
    }

    /// <summary>A widget made as the display makes it: from its template, so its labels are localized once it is live.</summary>
    private static SceneObject Instantiate(Func<SceneObject> build, SceneObject root) =>
        SceneObject.Instantiate(SceneObject.CreateTemplate(build), root.Transform);

    private static void Place(SceneObject widget, System.Numerics.Vector2 anchor, System.Numerics.Vector2 position)
    {
        var rt = widget.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
    }

    private static void ShowOffer(IWindowsManager windows)
    {
        var records = DemoRecords.Install();
        var price = records.Hold<PriceLink>(new ConsumablePrice { productId = "gems_large" });
        price.amount = 1;
        var offer = records.Hold<ShopItemLink>(new SpecialOffer
        {
            icon = Link.Create<SpriteLink>("Sprites/Gem"),
            price = price,
            rewards = [Link.Create<RewardLink>("Rewards/Gems50"), Link.Create<RewardLink>("Rewards/Gems20"), Link.Create<RewardLink>("Rewards/Gems10")],
            window = Link.Create<WindowLink>(typeof(OfferWindow).ToAddress()),
        });
        windows.Show<OfferWindow, ShopItemLink>(offer, ((SpecialOffer)offer.Value!).window).Done(w =>
        {
            // A sample item has a generated address, so its title key reads as noise; the window writes its title
            // as its show starts, so the sample's goes in once it is shown.
            App.Core?.Timer?.WaitUntil(() => w.IsShown).Done(() =>
            {
                if (w.titleText != null)
                {
                    w.titleText.Text = "Starter pack";
                }
            });
        });
    }

    private static void OpenSeasonPass(bool withOffer)
    {
        if (App.Core?.GetModule<ISeasonPass>() is not { } pass || !pass.TryGetCurrentSeason(out var season) || season?.Value is not { } running)
        {
            EngineLog.LogError("The season pass preview has no season to show.");
            return;
        }

        pass.AddPoints(260);
        var stages = App.Core.GetModule<IIdleGameModule>()?.StageManager ?? new StageManager(App.Core);
        SeasonPassView.Stages = stages;
        stages.Load<SeasonPassView>(running.view).Done(view =>
        {
            if (withOffer)
            {
                view.OnPremiumPassOfferClick();
            }
        });
    }
}
