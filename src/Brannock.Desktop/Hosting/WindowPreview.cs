using Brannock.Screens;
using Engine;
using Brannock.Desktop.Hosting.Demo;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The development mode that opens one of the game's windows over the game once start-up is over, to look at it
/// without the screens that lead there: "settings" the settings window, "languages" the language selector over it,
/// "season-pass" the season pass stage of a development season (see <see cref="DevelopmentSeason"/>) with some
/// points gathered, so that milestones are reached and claimable; "season-event" the information window of a
/// stand-in event that runs for two more days with one of its three tasks done; "offer" the window of a sample special
/// offer sold by the store stand-in; "season-offer" the development season's premium pass offer over its stage.
/// </summary>
internal sealed class WindowPreview : Behaviour
{
    public const string Settings = "settings";
    public const string Languages = "languages";
    public const string SeasonPass = "season-pass";
    public const string SeasonEvent = "season-event";
    public const string Offer = "offer";
    public const string SeasonOffer = "season-offer";

    public string window = Settings;

    public static IReadOnlyList<string> Names { get; } = [Settings, Languages, SeasonPass, SeasonEvent, Offer, SeasonOffer];

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    protected override void OnUpdate()
    {
        if (App.State != AppState.ModulesInitialized || App.Core?.Windows is not { } windows)
        {
            return;
        }

        Enabled = false;
        if (window is SeasonPass or SeasonOffer)
        {
            OpenSeasonPass(window == SeasonOffer);
            return;
        }

        if (window == Offer)
        {
            ShowOffer(windows);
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
            // A sample item has a generated address, so its title key reads as noise.
            if (w.titleText != null)
            {
                w.titleText.Text = "Starter pack";
            }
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
