/*
 * Opens one supervisor or booster window over the running game, filled with sample data. Open
 * first stores the records and the current time, because the helpers read both, and then switches
 * on Screen. Supervisors builds a slot with its candidates, and Boosters builds a manager with
 * running and stocked boosters; both hand back further links through out parameters. Where a
 * window has fields of its own to fill, it is fetched first, changed in the callback and only then
 * shown.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Supervisors;

namespace Brannock.Scenes;

/// <summary>
/// Development scenes of the supervisor and booster screens: the running game with one of them opened over it once
/// start-up is over, fed by sample supervisors and boosters held in memory: "supervisors" (the selection window with
/// eleven candidates, so the filter bar shows), "supervisor-sell", "boosters" (the inventory with boosters running,
/// the ad booster half stacked and a stock), "booster-activation", "boosters-info", "workplace-cleared" and
/// "instant-booster" and "boosters-for-ads" (three boosters for ads: one half stacked and running, one not yet
/// earned, one at its maximum).
/// </summary>
internal sealed class SupervisorBoosterPreview : ScreenPreview
{
    /// <summary>
    /// "instant-booster" has no case of its own in Open and is served by the default branch, so a
    /// name added here without a case would open that same window.
    /// </summary>
    public static readonly string[] Names = ["supervisors", "supervisor-sell", "boosters", "booster-activation", "boosters-info", "workplace-cleared", "instant-booster", "boosters-for-ads"];

    private static readonly SpriteLink _coin = Link.Create<SpriteLink>("Sprites/Coin");
    private static readonly SpriteLink _gem = Link.Create<SpriteLink>("Sprites/Gem");

    /// <summary>
    /// Null until Open has run. The helpers use it with a null-forgiving operator, so they must
    /// only be called after that.
    /// </summary>
    private DemoRecords? _records;
    /// <summary>
    /// Shared by the sample configs and the windows that ask for a target, so that both sides refer
    /// to the same one.
    /// </summary>
    private readonly BoosterTargetLink _target = Link.Create<BoosterTargetLink>("Demo/Income");
    /// <summary>
    /// Time at which the scene opened, or 0 without a clock. Ability refresh times count from it,
    /// and the demo boosters fall back to it.
    /// </summary>
    private long _now;
    /// <summary>
    /// Set as a side effect of Boosters, which therefore has to run before this is read.
    /// </summary>
    private BoosterConfigLink? _adBooster;

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    public static void Install(EngineHost host, string screen) => Install<SupervisorBoosterPreview>(host, "Supervisor And Booster Preview", screen);

    protected override void Open(IWindowsManager windows)
    {
        _records = DemoRecords.Install();
        _now = App.Core?.Clock?.Now.Value ?? 0;
        switch (Screen)
        {
            case "supervisors":
                windows.Show<SupervisorsSelectionWindow, ISupervisorsManager>(Supervisors(out _));
                break;
            case "supervisor-sell":
                var slot = Supervisors(out var sold);
                // The supervisor passed for sale is still among the slot's candidates and is not
                // its current one.
                windows.Show<SupervisorSellWindow, SupervisorSellWindow.Args>(new SupervisorSellWindow.Args(slot, sold, null));
                break;
            case "boosters":
                var inventory = Boosters(out _, out _);
                windows.GetWindow<BoostersInventoryWindow>().Done(w =>
                {
                    w.boosterTarget = _target;
                    // Already set here, because Boosters ran before the window was requested.
                    w.adBooster = _adBooster!;
                    windows.Show<BoostersInventoryWindow, BoostersInventoryWindow.Args>(new BoostersInventoryWindow.Args(inventory, null, null));
                });
                break;
            case "booster-activation":
                var stocked = Boosters(out var hour, out _);
                windows.GetWindow<BoosterActivationWindow>().Done(w =>
                {
                    w.incomeTarget = _target;
                    // Increase waits for Show to finish, as it is called on the window that Show
                    // delivers. The booster passed in has three pieces in stock.
                    windows.Show<BoosterActivationWindow, (BoosterConfigLink, IBoosterManager)>((hour, stocked)).Done(shown => shown.Increase());
                });
                break;
            case "boosters-info":
                var info = Boosters(out _, out _);
                windows.GetWindow<BoostersInfoWindow>().Done(w =>
                {
                    w.boosterTarget = _target;
                    windows.Show<BoostersInfoWindow, IBoosterManager>(info);
                });
                break;
            case "workplace-cleared":
                var (workplace, _) = DemoWorkplace.Create(Boosters(out _, out _));
                // Only held in the records: unlike the boosters made by Boosters, it is neither
                // activated nor stocked.
                var autoSkip = _records.Hold<BoosterConfigLink>(Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 1, 600, 3, "Auto skip", _gem));
                windows.GetWindow<WorkplaceClearedWindow>().Done(w =>
                {
                    w.autoSkipBoosterLink = autoSkip;
                    windows.Show<WorkplaceClearedWindow, Plinth.Gravelmoor.IWorkplace>(workplace);
                });
                break;
            case "boosters-for-ads":
                ShowBoostersForAds(windows);
                break;
            default:
                // The manager is not needed here, but the call is, since it creates the instant
                // booster and its reward handler.
                Boosters(out _, out var instant);
                windows.Show<InstantGoldConfirmationWindow, BoosterConfigLink>(instant);
                break;
        }
    }

    /// <summary>
    /// Makes eleven supervisors, then moves one from the candidates to the current place, which
    /// leaves ten to choose from. Needs _records and _now.
    /// </summary>
    private DemoSupervisors Supervisors(out SupervisorLink forSale)
    {
        var records = _records!;
        var speed = records.Hold<AbilityLink>(Ability("Workers move {0}% faster", _coin, 30));
        var cash = records.Hold<AbilityLink>(Ability("Income x{0}", _gem, 60));
        var zone = Link.Create<Link>("Zones/Planet 2");
        var slot = new DemoSupervisors(new DemoFunds(48_250, _coin), Link.Create<Link>("Zones/Planet 3"), new SupervisorFamilyLink()) { Title = "Ore Smelter" };
        slot.Abilities.AddRange([speed, cash]);
        string[] names = ["Ada", "Bram", "Cleo", "Dax", "Edda", "Finn", "Greta", "Hugo", "Ines", "Jory", "Kai"];
        for (var i = 0; i < names.Length; i++)
        {
            // The first two, Ada and Bram, are shared: they get no last name and the gem icon,
            // while the others are called Flint and get the coin.
            var shared = i < 2;
            // Levels run 1, 3, 5, 2, 4 and repeat, staying within the five levels that Ability
            // defines. Prices rise from 2,500 to 15,500. Indexes 0, 3, 6 and 9 get the cash
            // ability, the rest speed.
            var link = records.Hold<SupervisorLink>(new Supervisor
            {
                nameKey = names[i],
                lastNameKey = shared ? string.Empty : "Flint",
                level = 1 + (i * 7 % 5),
                price = 2500 + (i * 1300),
                ability = i % 3 == 0 ? cash : speed,
                skin = records.Hold<SupervisorSkinLink>(new SupervisorSkin { icon = shared ? _gem : _coin }),
                isShared = shared,
            });
            // The ability must follow the same rule as the supervisor's own above. Refresh times
            // lie 60 apart, from now for Ada to 600 later for Kai.
            slot.AbilityStates[link] = new AbilityState { owner = link, ability = i % 3 == 0 ? cash : speed, refreshTime = _now + (i * 60) };
            slot.Candidates.Add(link);
        }

        ((DemoSharedSupervisors)slot.Shared).Put(slot.Candidates[0], zone);
        // Finn, at index 5, is made current before being removed; in the opposite order this index
        // would pick Greta.
        slot.SetCurrent(slot.Candidates[5]);
        slot.Candidates.RemoveAt(5);
        // Index 3 lies before the removed entry, so it is still Dax, at level 2 and a price of
        // 6,400.
        forSale = slot.Candidates[3];
        return slot;
    }

    /// <summary>
    /// Each call creates new configs and a new manager, and replaces _adBooster. The first out
    /// booster lasts 1800 seconds; the second pays out through a reward handler.
    /// </summary>
    private DemoBoosters Boosters(out BoosterConfigLink halfHour, out BoosterConfigLink instant)
    {
        var records = _records!;
        var target = _target;
        var boosters = new DemoBoosters(() => App.Core?.Clock?.Now.Value ?? _now);
        // At most two may be active and one is activated below, which gives the half stacked
        // state.
        var ad = _adBooster = records.Hold<BoosterConfigLink>(Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 3600, 2, "Video boost", _gem, activateInstantly: true));
        var plus = records.Hold<BoosterConfigLink>(Booster(BoosterType.Temporary, BoosterOperation.Addition, 3, 1800, 5, "Drill bonus", _coin));
        // The duration is 0 because the booster is permanent; with a maximum of 1, the single
        // activation below fills it.
        var forever = records.Hold<BoosterConfigLink>(Booster(BoosterType.Permanent, BoosterOperation.Multiplication, 2, 0, 1, "Golden drill", _gem));
        halfHour = records.Hold<BoosterConfigLink>(Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 3, 1800, 5, "Triple income", _coin));
        var reward = records.Hold<RewardLink>(new Plinth.Core.SharedData.Funds.FundsReward { amount = 250_000, source = Link.Create<FundsSourceLink>("Funds/Gems") });
        var handler = records.Hold<InstantBoosterHandlerLink>(new InstantRewardBoosterHandler { rewards = [reward] });
        var instantConfig = Booster(BoosterType.Instant, BoosterOperation.Addition, 1, 3600, 1, "Instant cash", _coin);
        // Attached to the plain config before it is held, which is why this config has a variable
        // of its own.
        instantConfig.instantBoosterHandler = handler;
        instant = records.Hold<BoosterConfigLink>(instantConfig);
        // The instant booster is not in this list and keeps no target.
        foreach (var link in new[] { ad, plus, forever, halfHour })
        {
            link.Value!.target = target;
        }

        boosters.ActivateBooster(ad, 1, null);
        boosters.ActivateBooster(plus, 1, null);
        boosters.ActivateBooster(forever, 1, null);
        // Triple income is only stocked, never activated here, while the drill bonus is both
        // running and in stock.
        boosters.Stock(halfHour, 3);
        boosters.Stock(plus, 2);
        boosters.Stock(instant, 1);
        return boosters;
    }

    /// <summary>
    /// Fills levels 1 to 5 in a straight line: power goes from 10 to 50, and a duration of 30 gives
    /// 30, 60, 90, 120 and 150.
    /// </summary>
    private static Ability Ability(string description, SpriteLink icon, int duration)
    {
        var ability = new Ability { descriptionKey = description, icon = icon };
        ability.power.stats.AddRange(Enumerable.Range(1, 5).Select(level => new IntStat.Stat { level = level, value = 10 * level }));
        ability.duration.stats.AddRange(Enumerable.Range(1, 5).Select(level => new IntStat.Stat { level = level, value = duration * level }));
        return ability;
    }

    private void ShowBoostersForAds(IWindowsManager windows)
    {
        var records = _records!;
        var boosters = Boosters(out _, out _);
        var config = new BoosterManagerConfig();
        // Offers are derived from the running boosters, temporary ones first. Distinct keeps a
        // temporary booster that is active more than once from being offered twice; merely stocked
        // ones do not appear.
        foreach (var link in boosters.GetActiveBoosters(BoosterType.Temporary, null).Select(b => b.link).Distinct().Concat(boosters.GetActiveBoosters(BoosterType.Permanent, null).Select(b => b.link)))
        {
            var reward = records.Hold<RewardLink>(new Plinth.Core.SharedData.Boosters.BoosterReward { booster = link, amount = 1 });
            // The item carries a reward of one booster and no price.
            config.boostersForAds.Add(records.Hold<ShopItemLink>(new ShopItem { rewards = [reward] }));
        }

        windows.GetWindow<BoostersForAdsWindow>().Done(w =>
        {
            // The same manager the offers were derived from, set before Show so that the window's
            // state and its offers agree.
            w.boosterManager = boosters;
            windows.Show<BoostersForAdsWindow, BoosterManagerConfig>(config);
        });
    }

    /// <summary>
    /// Returns a bare config: callers hold it in the records themselves and add the target or
    /// instant handler where one is needed.
    /// </summary>
    private static BoosterConfig Booster(BoosterType type, BoosterOperation operation, long multiplier, long duration, int max, string description, SpriteLink icon, bool activateInstantly = false) => new()
    {
        type = type,
        operation = operation,
        multiplier = multiplier,
        durationSeconds = duration,
        maxActiveBoostersAmount = max,
        descriptionKey = description,
        icon = icon,
        activateInstantly = activateInstantly,
    };
}
