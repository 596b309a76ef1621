using Brannock.Core;
using Brannock.Screens;
using Plinth.Core;
using Plinth.Core.SharedData.Boosters;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Pacing;

/// <summary>The player's moves: boosters, abilities, taps, purchases, zones, prestige and the map's collect.</summary>
public sealed partial class Autoplayer
{
    /// <summary>
    /// Boosters in the inventory are used at once, one of a kind at a time; in a run that watches ads, every booster
    /// offered for an ad is taken whenever none of its kind is running.
    /// </summary>
    private void UseBoosters(long second)
    {
        var manager = _module.GetCurrentBoosterManager();
        if (manager == null)
        {
            return;
        }

        foreach (var (link, amount) in manager.GetBoostersInInventory().ToList())
        {
            if (amount > 0 && !manager.IsActive(link))
            {
                manager.ActivateBooster(link, 1, null);
            }
        }

        if (!_options.WatchAds || second % 10 != 0 || App.Core?.GetModule<IShopManager>() is not { } shop)
        {
            return;
        }

        foreach (var item in manager.Config.boostersForAds)
        {
            var granted = item.Value?.rewards.Select(r => r.Value).OfType<BoosterReward>().Select(r => r.booster).FirstOrDefault();
            if (granted != null && !manager.IsActive(granted) && manager.GetBoosterAmountInInventory(granted) == 0)
            {
                _pending = shop.Buy(item).Then(result =>
                {
                    if (result == TransactionResult.Success)
                    {
                        _run.AdsWatched++;
                    }
                });
                return;
            }
        }
    }

    private void UseAbilities(IZone zone)
    {
        foreach (var station in Stations(zone))
        {
            if (station.Supervisors.IsAssigned.Value && station.Supervisors.ReadyToUseAbility())
            {
                station.Supervisors.ActivateCurrentAbility();
            }
        }
    }

    /// <summary>A human's taps on the stations that have no supervisor, in turn, the idle ones first.</summary>
    private void Tap(IZone zone)
    {
        var unsupervised = Stations(zone).Where(s => !s.Supervisors.IsAssigned.Value).ToList();
        if (unsupervised.Count == 0)
        {
            return;
        }

        var idle = unsupervised.Where(s => s is not IFactory f || f.CurrentState.Value == FactoryStatus.Idle).ToList();
        var targets = idle.Count > 0 ? idle : unsupervised;
        for (var i = 0; i < _options.TapsPerSecond; i++)
        {
            ((IController)targets[_tapCursor++ % targets.Count]).Activate();
        }
    }

    private static IEnumerable<ISubordinate> Stations(IZone zone)
    {
        yield return zone.Workplace;
        yield return zone.Transporter;
        foreach (var factory in zone.GetFactories())
        {
            if (factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
            {
                yield return factory;
            }
        }
    }

    private void Buy(long second, IZone zone)
    {
        var anyAffordable = false;
        for (var i = 0; i < MaxPurchasesPerSecond; i++)
        {
            var model = new ChainModel(zone, _options.Horizon);
            var funds = Funds;
            var options = Candidates(zone, model).ToList();
            anyAffordable |= options.Any(o => o.Cost <= funds);
            var income = Math.Max(_income, 1);
            var best = options
                .Where(o => o.Gain > 0)
                .OrderBy(o => (Math.Max(0, o.Cost - funds) / income) + (o.Cost / o.Gain))
                .FirstOrDefault();
            if (best == null || best.Cost > funds)
            {
                break;
            }

            var done = best.Buy();
            _run.Purchases++;
            _options.Log?.Invoke(PacingRun.Clock(second) + " " + best.Name + " for " + PacingRun.Amount(best.Cost));
            if (done is { CurrentState: PromiseState.Pending })
            {
                _pending = done;
                break;
            }

            if (_waitForZoneOtherThan != null)
            {
                break;
            }
        }

        if (InEvent)
        {
            return;
        }

        if (anyAffordable)
        {
            _waitingSince = -1;
        }
        else
        {
            _waitingSince = _waitingSince < 0 ? second : _waitingSince;
            if (second - _waitingSince > _run.LongestWait)
            {
                _run.LongestWait = second - _waitingSince;
                _run.LongestWaitEnd = second;
            }
        }
    }

    private IEnumerable<Candidate> Candidates(IZone zone, ChainModel model)
    {
        var value = model.Value();
        var tasks = InEvent ? TaskFactories(zone) : [];
        foreach (var factory in zone.GetFactories())
        {
            if (factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
            {
                if (!factory.UpgradeController.IsMaxLevel())
                {
                    var gain = model.WithFactory(factory, model.FactoryRate(factory, factory.UpgradeController.GetUpgradedCopy(1))) - value;

                    // In the event, a level that an open task asks for is worth more than what it adds to the income.
                    if (tasks.Contains(factory.OrderIndex))
                    {
                        gain = Math.Max(gain, value + 1);
                    }

                    yield return new Candidate("factory " + factory.OrderIndex + " level " + (factory.Level + 2), Amount(factory.UpgradeController.GetUpgradePrice(1)), gain, () => Level(factory.UpgradeController));
                }

                continue;
            }

            if (factory.CurrentPurchaseStatus.Value != PurchaseStatus.Available)
            {
                continue;
            }

            // The first factory starts the chain, so it is worth at least what the zone makes now.
            var worth = Math.Max(model.WithFactory(factory, model.FactoryRate(factory, factory.UpgradeState)) - value, value + 1);
            var unlocker = factory.Unlocker;
            switch (unlocker.UnlockStatus.Value)
            {
                case UnlockStatus.Locked:
                    // The slot's wait begins as soon as its unlock is worth it: the factory behind it comes after the wait.
                    yield return new Candidate("unlock of factory " + factory.OrderIndex, Cost(unlocker.UnlockPrice, unlocker.GetUnlockDiscount()), worth, () => unlocker.Unlock());
                    break;
                case UnlockStatus.IsUnlocking:
                    if (_options.WatchAds && unlocker.ReduceUnlockTimePrice.Value is RewardedAdPrice)
                    {
                        yield return new Candidate("shorter wait of factory " + factory.OrderIndex + " for an ad", 0, worth, () => WatchFor(unlocker.ReduceUnlockWaitTime()));
                    }

                    break;
                default:
                    yield return new Candidate("factory " + factory.OrderIndex, Amount(factory.PriceSoftCurrency.amount) * (1 - factory.GetPurchaseDiscount()), worth, () => factory.Purchase(payWithSoft: true));
                    break;
            }
        }

        var ship = zone.Transporter;
        if (!ship.UpgradeController.IsMaxLevel())
        {
            var gain = model.WithShip(ChainModel.Rate(ship.CalculateProductionSpeed(ship.UpgradeController.GetUpgradedCopy(1)))) - value;
            yield return new Candidate("ship level " + (ship.UpgradeState.Level + 2), Amount(ship.UpgradeController.GetUpgradePrice(1)), gain, () => Level(ship.UpgradeController));
        }

        var planet = zone.Workplace;
        if (!planet.UpgradeController.IsMaxLevel())
        {
            var gain = model.WithPlanet((Workplace)planet.UpgradeController.GetUpgradedCopy(1)) - value;
            yield return new Candidate("planet level " + (planet.UpgradeState.Level + 2), Amount(planet.UpgradeController.GetUpgradePrice(1)), gain, () => Level(planet.UpgradeController));
        }

        foreach (var station in Stations(zone))
        {
            if (station.Supervisors.IsAssigned.Value)
            {
                continue;
            }

            // A supervisor keeps the station working between taps and while the player is away: half of what it carries.
            var share = station is IFactory f ? value * model.FactoryShare(f) : value;
            var manager = station.Supervisors;
            var free = manager.GetUnassigned().FirstOrDefault();
            if (free != null)
            {
                yield return new Candidate("assign supervisor", 0, double.MaxValue, () => manager.Assign(free));
                continue;
            }

            yield return new Candidate("supervisor of " + ((IController)station).Title, Amount(manager.GetTemplateSupervisorPrice().Price), (share * 0.5) + 1, () => Hire(manager));
        }

        // A zone entered or started over earns nothing while away until its supervisors are hired again: a player who
        // is about to leave does neither.
        if (InEvent || _run.Seconds >= _leavingAt)
        {
            yield break;
        }

        if (NextZone() is { } next && next.Value is { } config)
        {
            yield return new Candidate("zone " + Name(next), Amount(config.unlockPrice.amount), (value * 2) + 1, () => Unlock(next, zone));
        }

        if (Game?.Controller?.GetZonePrestige(zone.Link) is { } prestige && prestige.GetCurrentPrestige().level < prestige.GetMaxLevel() - 1)
        {
            var (multiplier, price, _, _) = prestige.GetNextPrestige();
            var current = prestige.GetCurrentPrestige().multiplier;

            // The zone starts over, so only half the raise is counted.
            yield return new Candidate("prestige", Amount(price.amount), (value * ((multiplier / current) - 1) * 0.5) + 1, () => Prestige(prestige, zone));
        }
    }

    /// <summary>The event zone's factories that an open task still wants levels of: its own, or every one for the top.</summary>
    private HashSet<long> TaskFactories(IZone zone)
    {
        var wanted = new HashSet<long>();
        foreach (var (completed, task) in Game?.Controller?.SeasonEvent?.GetTasks() ?? [])
        {
            if (completed)
            {
                continue;
            }

            foreach (var factory in zone.GetFactories())
            {
                if ((task.type == EventTaskType.UpgradeFactory && task.index == factory.OrderIndex && factory.Level < task.target)
                    || task.type == EventTaskType.UpdateAllFactories)
                {
                    wanted.Add(factory.OrderIndex);
                }
            }
        }

        return wanted;
    }

    /// <summary>
    /// What a price takes from the funds played with: a price in them its discounted amount, a free one nothing; a price
    /// in gems or for an ad is one this player does not pay.
    /// </summary>
    private double Cost(PriceLink price, float discount) => price.Value switch
    {
        FundsPrice funds when funds.source.GetPath() == (_module.GetActiveWorld() as WorldConfigLink)?.Value?.softCurrency.GetPath() => Amount(price.amount) * (1 - discount),
        FreePrice => 0,
        _ => double.PositiveInfinity,
    };

    private ZoneConfigLink? NextZone()
    {
        var world = _module.GetMainWorld().Value;
        return world?.zones.FirstOrDefault(z => !_module.IsZoneUnlocked(z) && (z.Value?.parentZone is not { IsEmpty: false } parent || _module.IsZoneUnlocked(parent)));
    }

    private static IBasePromise? Level(IUpgradeController upgrades) =>
        upgrades.LevelUp(1) ? null : Promise.Resolved();

    /// <summary>A purchase paid by watching an ad: the ad plays on the screens until it lets the player go.</summary>
    private IBasePromise WatchFor(IPromise<bool> paid)
    {
        var watched = false;
        paid.Done(done => watched = done);
        OnScreens(() => paid.CurrentState != PromiseState.Pending && _game.Ads.Surface?.Ad == null, 120f);
        if (watched)
        {
            _run.AdsWatched++;
        }

        return paid;
    }

    private IBasePromise Hire(ISupervisorsManager manager)
    {
        var second = _run.Seconds;
        return manager.BuyNew().Then(link =>
        {
            _run.Reach(PacingRun.FirstSupervisor, second);
            if (!manager.IsAssigned.Value)
            {
                manager.Assign(link);
            }
        });
    }

    private IBasePromise Unlock(ZoneConfigLink next, IZone zone)
    {
        var second = _run.Seconds;
        _waitForZoneOtherThan = zone;
        var result = Promise.Create();
        _module.UnlockZone(next).Then(
            unlocked =>
            {
                if (!unlocked)
                {
                    _waitForZoneOtherThan = null;
                    result.Resolve();
                    return;
                }

                _run.ZonesUnlocked.Add((Name(next), second));
                _run.News.Add(new NewThing(second, _clock.UtcNow, "zone " + Name(next)));
                if (_run.ZonesUnlocked.Count == 2)
                {
                    _run.Reach(PacingRun.SecondZone, second);
                }

                _module.SetActiveZone(next).Then(result.Resolve, _ => result.Resolve());
            },
            _ =>
            {
                _waitForZoneOtherThan = null;
                result.Resolve();
            });
        return result;
    }

    private IBasePromise Prestige(IPrestigeController prestige, IZone zone)
    {
        var second = _run.Seconds;
        var name = Name(zone.Link);
        _waitForZoneOtherThan = zone;
        var result = Promise.Create();
        prestige.UpgradePrestige().Then(
            done =>
            {
                if (!done)
                {
                    _waitForZoneOtherThan = null;
                    result.Resolve();
                    return;
                }

                // As the prestige window does: the zone starts over at once.
                var level = prestige.GetCurrentPrestige().level;
                _run.Reach(PacingRun.FirstPrestige, second);
                _run.News.Add(new NewThing(second, _clock.UtcNow, "prestige " + level + " of " + name));
                if (level >= prestige.GetMaxLevel() - 1 && _module.GetMainWorld().Value?.zones is { Count: > 0 } zones && zones[^1].GetPath() == zone.Link.GetPath())
                {
                    _run.Reach(PacingRun.LastPrestige, second);
                }

                _module.ReloadActiveZone().Then(result.Resolve, _ => result.Resolve());
            },
            _ =>
            {
                _waitForZoneOtherThan = null;
                result.Resolve();
            });
        return result;
    }

    /// <summary>
    /// The map's collect, as a player who watches ads uses it: when the other zones have earned at least a few
    /// minutes of the zone's income, the map is opened from the display, its collect pays the world twice over for a
    /// rewarded ad, and its close enters the zone again.
    /// </summary>
    private void CollectOnTheMap(IZone zone)
    {
        var (world, _) = _module.GetWorldOfflineRevenue(_module.GetMainWorld());
        var (own, _, _) = _module.GetOfflineRevenue(zone.Link, false);
        var others = Amount(world) - Amount(own);
        if (others < Speed(zone.State) * 300 || Root.Main.Windows?.GetWindowStack().OfType<GameHud>().FirstOrDefault()?.mapButton is not { } open)
        {
            return;
        }

        open.OnClick.Invoke();
        MapWindow? map = null;
        if (!OnScreens(() => (map = Root.Main.Windows!.GetWindowStack().OfType<MapWindow>().FirstOrDefault(w => w.IsShown)) != null && !Root.Main.Windows.IsShowingAnimation(), 10f))
        {
            return;
        }

        var before = _run.AdsWatched;
        var claimed = false;
        Action<(ILink Zone, long Multiplier)> onClaim = _ => claimed = true;
        _module.OnOfflineRevenueClaimed += onClaim;
        map!.collectWorldRevenue?.OnClick.Invoke();
        if (OnScreens(() => claimed && _game.Ads.Surface?.Ad == null && !Root.Main.Windows!.IsShowingAnimation(), 120f))
        {
            _run.AdsWatched = before + 1;
            _run.MapCollects++;
        }

        _module.OnOfflineRevenueClaimed -= onClaim;
        map.closeMapButton?.OnClick.Invoke();
        OnScreens(() => Game?.IsGameOpened() == true && Game.Controller?.World?.ActiveZone != null && !Root.Main.Windows!.IsShowingAnimation(), 20f);
    }

    /// <summary>One thing the player could buy: its price, the income it adds and how to buy it.</summary>
    private sealed record Candidate(string Name, double Cost, double Gain, Func<IBasePromise?> Buy);
}
