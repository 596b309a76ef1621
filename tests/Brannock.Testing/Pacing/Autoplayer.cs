using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Boosters;
using Plinth.DailyReward;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;
using Sdk.Ads;

namespace Brannock.Pacing;

/// <summary>
/// A headless player of the shipped game: it boots the real manifest and content on a host whose device clock follows
/// game time, and plays through the modules' own interfaces once a second with a greedy policy. Of everything it could
/// buy (a factory, a level of a station, a supervisor, the next zone, a prestige) it takes the one with the shortest
/// wait plus payback: seconds until it is affordable at the current income, plus its price over the income it adds.
/// When that one is not affordable yet it saves for it. Stations without a supervisor get a human's taps; abilities
/// are used when ready; the empty planet is left for the next one; the daily gift and offline revenue are claimed
/// (doubled with a rewarded ad in a run that watches ads); the revenue of the other unlocked zones is collected every
/// few minutes, as a look at the map would. The run ends with an absence, whose pay is checked against the live income.
/// </summary>
public sealed class Autoplayer : IDisposable
{
    private const int MaxPurchasesPerSecond = 25;
    private const int CollectOtherZonesEvery = 300;

    private readonly PacingOptions _options;
    private readonly ManualDeviceClock _clock = new();
    private readonly ManualAdScheduler _ads = new();
    private readonly AdNetwork _network;
    private readonly AdNetwork _previousNetwork;
    private readonly HeadlessGame _game;
    private readonly PacingRun _run = new();
    private IIdleGameModule _module = null!;
    private IZone? _waitForZoneOtherThan;
    private IBasePromise? _pending;
    private double _lastFunds;
    private double _earnedThisMinute;
    private double _income;
    private long _waitingSince = -1;
    private int _tapCursor;
    private bool _disposed;

    public Autoplayer(PacingOptions? options = null)
    {
        _options = options ?? new PacingOptions();

        // The stand-in ad network plays its ads on game time, so a watched ad lasts as long as it would.
        _previousNetwork = AdNetwork.Current;
        _network = new AdNetwork(new AdNetworkOptions { Scheduler = _ads, LoadSeconds = 0.5d });
        AdNetwork.Current = _network;
        _game = new HeadlessGame("brannock-pacing-", _clock);
        _run.WatchedAds = _options.WatchAds;
    }

    public EngineHost Host => _game.Host;

    /// <summary>Errors and exceptions the game logged during the run.</summary>
    public IEnumerable<string> LoggedErrors => _game.LoggedErrors;

    private BrannockGame? Game => Root.Main.Game as BrannockGame;

    private double Funds => (double)_module.SoftFunds.Amount.Value.Value;

    /// <summary>Boots the game, plays the configured minutes, then measures an absence.</summary>
    public PacingRun Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Boot();
        Host.Time.FixedDeltaTime = _options.FixedStep;
        Host.Time.MaxFixedStepsPerFrame = (int)Math.Ceiling(1f / _options.FixedStep) + 2;
        _lastFunds = Funds;
        var zone = Game?.Controller?.World.ActiveZone ?? throw new InvalidOperationException("The game started without a zone.");
        _run.ZonesUnlocked.Add((Name(zone.Link), 0));
        for (var second = 1L; second <= _options.Minutes * 60L; second++)
        {
            Step(1f);
            _run.Seconds = second;
            Play(second);
            if (_options.StopWhen?.Invoke(_run) == true)
            {
                break;
            }
        }

        _run.Offline = MeasureAbsence();
        return _run;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _game.Dispose();
        AdNetwork.Current = _previousNetwork;
        _network.Dispose();
    }

    private static string Name(ILink link) => link.GetPath()[(link.GetPath().LastIndexOf('/') + 1)..];

    private static double Amount(BigNumber value) => (double)value.Value;

    private void Boot()
    {
        GameContent.Install(Host, new AssetStore(_options.ContentRoot is { } root ? new AssetStoreOptions { ContentRoot = root } : AssetStoreOptions.ShippedContent()));
        Frames(() => App.Initialized && Game is { Controller: not null }, 1200);
        _module = App.Core?.GetModule<IIdleGameModule>() ?? throw new InvalidOperationException("The game has no idle-game module.");
        _module.SkipTutorial();
        var ui = Root.Main.UI as UIManager;
        Frames(() =>
        {
            HandleWindows();
            return ui == null || ui.StartSequence.CurrentState != PromiseState.Pending;
        }, 1200);
    }

    private void Frames(Func<bool> done, int max)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            Step(1f / 30f);
        }

        if (!done())
        {
            throw new InvalidOperationException("The game did not get there in " + max + " frames: " + string.Join("; ", LoggedErrors.Take(5)));
        }
    }

    private void Step(float seconds)
    {
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        _ads.Advance(seconds);
        Host.Step(seconds);
    }

    /// <summary>One second of the player.</summary>
    private void Play(long second)
    {
        HandleWindows();
        var funds = Funds;
        // Only the frame ran since the last second's end: what changed is what the zone earned.
        var earned = Math.Max(0, funds - _lastFunds);
        _earnedThisMinute += earned;
        _income = (_income * 0.9) + (earned * 0.1);
        var zone = Game?.Controller?.World?.ActiveZone;
        if (zone != null)
        {
            var income = _run.ZoneIncomes.TryGetValue(Name(zone.Link), out var known) ? known : _run.ZoneIncomes[Name(zone.Link)] = new ZoneIncome();
            income.Seconds++;
            income.Earned += earned;
            if (income.Seconds <= ZoneIncome.EarlySeconds)
            {
                income.EarlyEarned += earned;
            }
        }

        if (zone != null && Ready(zone))
        {
            Milestones(second, zone);
            if (zone.Workplace.Resources.Value.Value.Sign <= 0 && !zone.Workplace.IsReloading)
            {
                zone.Workplace.Reload();
            }

            UseAbilities(zone);
            UseBoosters(second);
            Tap(zone);
            Buy(second, zone);
            if (second % CollectOtherZonesEvery == 0)
            {
                CollectOtherZones(zone);
            }
        }

        _lastFunds = Funds;
        if (second % 60 == 0)
        {
            Sample((int)(second / 60), zone);
        }
    }

    /// <summary>No zone is being rebuilt and no purchase waits for its answer.</summary>
    private bool Ready(IZone zone)
    {
        if (_pending is { CurrentState: PromiseState.Pending })
        {
            return false;
        }

        _pending = null;
        if (_waitForZoneOtherThan != null)
        {
            if (ReferenceEquals(zone, _waitForZoneOtherThan))
            {
                return false;
            }

            _waitForZoneOtherThan = null;

            // The way to another zone leads over the map, where the other zones' revenue is collected.
            CollectOtherZones(zone);
        }

        return true;
    }

    private void Milestones(long second, IZone zone)
    {
        if (zone.GetFactories().Any(f => f.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased && (f.ActiveWorkersAmount > 0 || f.WorkForce.Value.Value.Sign > 0)))
        {
            _run.Reach(PacingRun.FirstFactory, second);
        }

        if (zone.Workplace.Resources.Value.Value.Sign <= 0 || zone.Workplace.ProgressCounter > 0)
        {
            _run.Reach(PacingRun.FirstPlanetEmptied, second);
        }
    }

    private void HandleWindows()
    {
        // A watched ad is closed as soon as it lets the player go.
        if (_network.Surface is { Ad: not null, SecondsLeft: <= 0d } surface)
        {
            surface.Close();
        }

        var top = Root.Main.Windows?.GetTopWindow();
        switch (top)
        {
            case DailyRewardWindow { IsShown: true, claimButton: { } claim } when !Root.Main.Windows!.IsShowingAnimation():
                claim.OnClick.Invoke();
                break;
            case OfflineRevenueWindow { IsShown: true } offline when !Root.Main.Windows!.IsShowingAnimation():
                (_options.WatchAds ? offline.doubleRewardButton ?? offline.collectButton : offline.collectButton)?.OnClick.Invoke();
                break;
        }
    }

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
        foreach (var factory in zone.GetFactories())
        {
            if (factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
            {
                if (!factory.UpgradeController.IsMaxLevel())
                {
                    var gain = model.WithFactory(factory, model.FactoryRate(factory, factory.UpgradeController.GetUpgradedCopy(1))) - value;
                    yield return new Candidate("factory " + factory.OrderIndex + " level " + (factory.Level + 2), Amount(factory.UpgradeController.GetUpgradePrice(1)), gain, () => Level(factory.UpgradeController));
                }
            }
            else if (factory.Unlocker.UnlockStatus.Value != UnlockStatus.Locked && factory.Unlocker.UnlockStatus.Value != UnlockStatus.IsUnlocking)
            {
                var price = Amount(factory.PriceSoftCurrency.amount) * (1 - factory.GetPurchaseDiscount());

                // The first factory starts the chain, so it is worth at least what the zone makes now.
                var gain = Math.Max(model.WithFactory(factory, model.FactoryRate(factory, factory.UpgradeState)) - value, value + 1);
                yield return new Candidate("factory " + factory.OrderIndex, price, gain, () => factory.Purchase(payWithSoft: true));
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

    private ZoneConfigLink? NextZone()
    {
        var world = _module.GetMainWorld().Value;
        return world?.zones.FirstOrDefault(z => !_module.IsZoneUnlocked(z) && (z.Value?.parentZone is not { IsEmpty: false } parent || _module.IsZoneUnlocked(parent)));
    }

    private static IBasePromise? Level(IUpgradeController upgrades) =>
        upgrades.LevelUp(1) ? null : Promise.Resolved();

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
                _run.Reach(PacingRun.FirstPrestige, second);
                _module.ReloadActiveZone().Then(result.Resolve, _ => result.Resolve());
            },
            _ =>
            {
                _waitForZoneOtherThan = null;
                result.Resolve();
            });
        return result;
    }

    private void CollectOtherZones(IZone active)
    {
        foreach (var zone in _module.GetMainWorld().Value?.zones ?? [])
        {
            if (_module.IsZoneUnlocked(zone) && zone != active.Link as ZoneConfigLink)
            {
                _module.ClaimOfflineRevenue(zone, 1);
            }
        }
    }

    private void Sample(int minute, IZone? zone)
    {
        var perSecond = _earnedThisMinute / 60.0;
        _earnedThisMinute = 0;
        var name = zone == null ? "-" : Name(zone.Link);
        if (zone != null && _run.ZoneIncomes.TryGetValue(name, out var income))
        {
            income.Best = Math.Max(income.Best, perSecond);
        }

        var prestige = zone == null ? 0 : Game?.Controller?.GetZonePrestige(zone.Link)?.GetCurrentPrestige().level ?? 0;
        var (window, world) = zone == null ? (0d, 0d) : WouldPayAway(zone, (long)(_options.OfflineHours * 3600));
        var speed = zone == null ? 0 : Speed(zone.State);
        _run.Samples.Add(new MinuteSample(minute, name, Funds, perSecond, _run.ZonesUnlocked.Count, prestige, zone?.Workplace.ProgressCounter ?? 0, speed, window, world));
    }

    /// <summary>The credits a second the zone makes while it is played and while it is away, as its record keeps them.</summary>
    private static double Speed(Zone record) =>
        record.idleProductionSpeed.Value.IsZero ? record.idleProductionSpeedFloat : Amount(record.idleProductionSpeed);

    /// <summary>
    /// What an absence of the given seconds starting now would pay, by the offline revenue's own rule (each zone's
    /// saved speed times the time away, capped by its planet's stock; boosters aimed at the cap are not counted): the
    /// active zone through its window, and the world with the other zones' share the map collects.
    /// </summary>
    private (double Window, double World) WouldPayAway(IZone active, long seconds)
    {
        static double Pay(Zone record, long seconds) =>
            Math.Min(Speed(record) * seconds, record.workplace == null ? 0 : Amount(record.workplace.resources));

        var state = _module.GetState<GameState>();
        var window = Pay(active.State, seconds);
        var world = window;
        foreach (var link in _module.GetMainWorld().Value?.zones ?? [])
        {
            if (link.GetPath() != active.Link.GetPath() && state?.GetZone(link) is { } record)
            {
                world += Pay(record, seconds);
            }
        }

        return (window, world);
    }

    /// <summary>
    /// The player leaves for the configured hours: the game is paused, the clock moves on, and on the return the
    /// offline revenue window is answered. The pay is compared with the income of the minute before and with the
    /// planet's stock.
    /// </summary>
    private OfflineCheck? MeasureAbsence()
    {
        var zone = Game?.Controller?.World?.ActiveZone;
        if (zone == null)
        {
            return null;
        }

        var live = Speed(zone.State);
        var resources = Amount(zone.Workplace.Resources.Value);
        var seconds = (long)(_options.OfflineHours * 3600);
        Host.NotifyMinimized();
        Step(1f / 30f);
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        var shown = Amount(_module.GetOfflineRevenue(zone.Link, false).Amount);
        long multiplier = 0;
        Action<(ILink Zone, long Multiplier)> claimed = c => multiplier = c.Multiplier;
        _module.OnOfflineRevenueClaimed += claimed;
        Host.NotifyRestored();
        for (var i = 0; i < 1800 && multiplier == 0; i++)
        {
            Step(1f / 30f);
            HandleWindows();
        }

        _module.OnOfflineRevenueClaimed -= claimed;
        var paid = shown * multiplier;
        return new OfflineCheck(Name(zone.Link), _options.OfflineHours, paid, live, resources, resources * (_options.WatchAds ? 2 : 1));
    }

    /// <summary>One thing the player could buy: its price, the income it adds and how to buy it.</summary>
    private sealed record Candidate(string Name, double Cost, double Gain, Func<IBasePromise?> Buy);
}
