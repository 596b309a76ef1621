using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.DailyReward;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Pacing;

/// <summary>
/// A headless player of the shipped game: it boots the real manifest and content on a host whose device clock follows
/// game time, and plays once a second with a greedy policy through what the screens offer (the stations' buttons, the
/// upgrade, supervisor, unlock, map and prestige windows call the same module operations). Of everything it could buy
/// (a factory or its timed unlock, a level of a station, a supervisor, the next zone, a prestige) it takes the one
/// with the shortest wait plus payback: seconds until it is affordable at the current income, plus its price over the
/// income it adds. When that one is not affordable yet it saves for it. Stations without a supervisor get a human's
/// taps; abilities are used when ready; the empty planet is left for the next one; the daily gift and the offline
/// revenue window are answered. The other zones' revenue is only collected the way the map offers it, twice over for a
/// rewarded ad, and so only in a run that watches ads. A continuous run ends with an absence, whose pay is checked
/// against the live income; a run of sessions quits and starts the game again between sessions (see the other part).
/// </summary>
public sealed partial class Autoplayer : IDisposable
{
    private const int MaxPurchasesPerSecond = 25;

    /// <summary>How often a run that watches ads looks at what the map would collect.</summary>
    private const int MapLookEvery = 600;

    /// <summary>The frame of waits on screens (a map visit, an ad): short enough for the windows' animations.</summary>
    private const float ScreenFrame = 0.1f;

    private readonly PacingOptions _options;
    private readonly ManualDeviceClock _clock;
    private readonly HeadlessGame _game;
    private readonly PacingRun _run = new();
    private readonly Dictionary<string, int> _planets = [];
    private readonly Action<(ILink Zone, long Multiplier)> _claimed;
    private IIdleGameModule _module = null!;
    private IZone? _waitForZoneOtherThan;
    private IBasePromise? _pending;
    private (double Amount, long Seconds)? _offlineShown;
    private (double Paid, long Seconds, long Multiplier)? _lastClaim;
    private double _lastFunds;
    private double _earnedThisMinute;
    private double _income;
    private long _waitingSince = -1;
    private double _screenSeconds;
    private object? _answered;
    private bool _claimedInFrame;
    private int _tapCursor;
    private bool _disposed;

    public Autoplayer(PacingOptions? options = null)
    {
        _options = options ?? new PacingOptions();
        _clock = new ManualDeviceClock(_options.Start);
        _game = new HeadlessGame("brannock-pacing-", _clock);
        _run.WatchedAds = _options.WatchAds;
        _claimed = OnClaimed;
    }

    public EngineHost Host => _game.Host;

    /// <summary>What was new in the run so far, in order.</summary>
    public IReadOnlyList<NewThing> News => _run.News;

    /// <summary>Errors and exceptions the game logged during the run.</summary>
    public IEnumerable<string> LoggedErrors => _game.LoggedErrors;

    private BrannockGame? Game => Root.Main.Game as BrannockGame;

    private double Funds => (double)_module.SoftFunds.Amount.Value.Value;

    private bool InEvent => _module.IsSeasonEventZoneActive();

    /// <summary>Boots the game, plays the configured minutes, then measures an absence.</summary>
    public PacingRun Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Boot();
        var zone = Game?.Controller?.World.ActiveZone ?? throw new InvalidOperationException("The game started without a zone.");
        _run.ZonesUnlocked.Add((Name(zone.Link), 0));
        while (_run.Seconds < _options.Minutes * 60L)
        {
            PlaySecond();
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
    }

    private static string Name(ILink link) => link.GetPath()[(link.GetPath().LastIndexOf('/') + 1)..];

    private static double Amount(BigNumber value) => (double)value.Value;

    /// <summary>Starts the game on the data folder as it is and answers the start of play's windows.</summary>
    private void Boot()
    {
        GameContent.Install(Host, new AssetStore(_options.ContentRoot is { } root ? new AssetStoreOptions { ContentRoot = root } : AssetStoreOptions.ShippedContent()));
        Frames(() => App.Initialized && Game is { Controller: not null }, 1200);
        _module = App.Core?.GetModule<IIdleGameModule>() ?? throw new InvalidOperationException("The game has no idle-game module.");
        _module.OnOfflineRevenueClaimed += _claimed;
        _module.SkipTutorial();
        var ui = Root.Main.UI as UIManager;
        Frames(
            () =>
            {
                HandleWindows();
                return ui == null || (ui.StartSequence.CurrentState != PromiseState.Pending && !Root.Main.Windows!.IsShowingAnimation());
            },
            1200);

        // What the game plays on: the fixed step of the options and enough fixed steps for a frame of a second.
        Host.Time.FixedDeltaTime = _options.FixedStep;
        Host.Time.MaxFixedStepsPerFrame = (int)Math.Ceiling(1f / _options.FixedStep) + 2;
        _pending = null;
        _waitForZoneOtherThan = null;
        _lastFunds = Funds;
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
        Host.Step(seconds);
    }

    /// <summary>A second of play, then the player's moves.</summary>
    private void PlaySecond()
    {
        Step(1f);
        Account();
        Play(_run.Seconds);
    }

    /// <summary>
    /// Frames of a tenth of a second on the screens until <paramref name="done"/> holds (or the seconds are up); every
    /// whole second of them counts as a second of play, as the game goes on behind the screens.
    /// </summary>
    private bool OnScreens(Func<bool> done, float maxSeconds)
    {
        for (var t = 0f; t < maxSeconds; t += ScreenFrame)
        {
            HandleWindows();
            if (done())
            {
                return true;
            }

            Step(ScreenFrame);
            _screenSeconds += ScreenFrame;
            while (_screenSeconds >= 1d - 1e-6)
            {
                _screenSeconds -= 1d;
                Account();
            }
        }

        return done();
    }

    /// <summary>The bookkeeping of one second of play: earnings, income, milestones and the minute's sample.</summary>
    private void Account()
    {
        var second = ++_run.Seconds;
        var funds = Funds;

        // Only the frames ran since the last second's end: what changed is what the zone earned. A claim of offline
        // revenue in them is not income.
        var earned = _claimedInFrame ? 0 : Math.Max(0, funds - _lastFunds);
        _claimedInFrame = false;
        _lastFunds = funds;
        _earnedThisMinute += earned;
        _income = (_income * 0.9) + (earned * 0.1);
        var zone = Game?.Controller?.World?.ActiveZone;
        if (zone != null && !InEvent)
        {
            var name = Name(zone.Link);
            var income = _run.ZoneIncomes.TryGetValue(name, out var known) ? known : _run.ZoneIncomes[name] = new ZoneIncome();
            income.Seconds++;
            income.Earned += earned;
            if (income.Seconds <= ZoneIncome.EarlySeconds)
            {
                income.EarlyEarned += earned;
            }

            Milestones(second, zone);
        }

        if (second % 60 == 0)
        {
            Sample((int)(second / 60), zone);
        }
    }

    /// <summary>One second of the player's moves.</summary>
    private void Play(long second)
    {
        HandleWindows();
        var zone = Game?.Controller?.World?.ActiveZone;
        if (zone != null && Ready(zone))
        {
            if (zone.Workplace.Resources.Value.Value.Sign <= 0 && !zone.Workplace.IsReloading)
            {
                zone.Workplace.Reload();
            }

            UseAbilities(zone);
            UseBoosters(second);
            Tap(zone);
            Buy(second, zone);
            if (_options.WatchAds && second % MapLookEvery == 0 && !InEvent)
            {
                CollectOnTheMap(zone);
            }
        }

        _lastFunds = Funds;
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
        }

        return Game?.IsGameOpened() == true;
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

        // A planet further than the zone has ever been is something new; the planets again after a prestige are not.
        var name = Name(zone.Link);
        var planet = zone.Workplace.ProgressCounter + 1;
        if (_planets.TryGetValue(name, out var furthest) && planet > furthest)
        {
            _run.News.Add(new NewThing(second, _clock.UtcNow, "planet " + planet + " of " + name));
        }

        _planets[name] = Math.Max(planet, furthest);
    }

    private void OnClaimed((ILink Zone, long Multiplier) claim)
    {
        _claimedInFrame = true;
        if (_offlineShown is { } shown && claim.Zone.GetPath() == _module.GetActiveZone().GetPath())
        {
            _lastClaim = (shown.Amount * claim.Multiplier, shown.Seconds, claim.Multiplier);
            _offlineShown = null;
        }
    }

    private void HandleWindows()
    {
        // A watched ad is closed as soon as it lets the player go.
        if (_game.Ads.Surface is { Ad: not null, SecondsLeft: <= 0d } surface)
        {
            surface.Close();
        }

        if (Root.Main.Windows is not { } windows || windows.IsShowingAnimation())
        {
            return;
        }

        // Each showing of a window is answered once: the gift's window stays a moment after its claim.
        var top = windows.GetTopWindow();
        if (ReferenceEquals(top, _answered))
        {
            return;
        }

        _answered = null;
        switch (top)
        {
            case DailyRewardWindow { IsShown: true, claimButton: { } claim }:
                _answered = top;
                _run.GiftsClaimed++;
                claim.OnClick.Invoke();
                break;
            case InstantGoldConfirmationWindow { IsShown: true, useNowButton: { } useNow }:
                _answered = top;
                useNow.OnClick.Invoke();
                break;
            case OfflineRevenueWindow { IsShown: true } offline:
                _answered = top;
                _offlineShown = (Amount(offline.Arguments.Item1), offline.Arguments.Item3);
                (_options.WatchAds ? offline.doubleRewardButton ?? offline.collectButton : offline.collectButton)?.OnClick.Invoke();
                break;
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
        _run.Samples.Add(new MinuteSample(minute, name, Funds, perSecond, _run.ZonesUnlocked.Count, prestige, zone?.Workplace.ProgressCounter ?? 0, speed, window, world, _run.Purchases, TotalPrestige()));
    }

    /// <summary>Every prestige level taken in the main world's zones.</summary>
    private int TotalPrestige()
    {
        var total = 0;
        foreach (var link in _module.GetMainWorld().Value?.zones ?? [])
        {
            if (_module.IsZoneUnlocked(link) && Game?.Controller?.GetZonePrestige(link) is { } prestige)
            {
                total += (int)prestige.GetCurrentPrestige().level;
            }
        }

        return total;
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
    /// offline revenue window is answered. The pay is compared with the zone's speed before and with the planet's stock.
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
        _lastClaim = null;
        Host.NotifyRestored();
        for (var i = 0; i < 1800 && _lastClaim == null; i++)
        {
            Step(1f / 30f);
            HandleWindows();
        }

        return new OfflineCheck(Name(zone.Link), _options.OfflineHours, _lastClaim?.Paid ?? 0, live, resources, resources * (_options.WatchAds ? 2 : 1));
    }
}
