using System.Numerics;
using Brannock.Core;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.DailyReward;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;

namespace Brannock.Pacing;

/// <summary>
/// The shipped game over a long simulated session in rounds: each round grants credits, buys every factory of the
/// active zone with ten more levels each, hires the missing supervisors, plays the round's seconds, takes the zone's
/// next prestige when its price can be paid (and starts the zone over as the prestige window does), then moves to the
/// next zone of the main world that has a prestige level left, unlocking it first. After every round it counts what lives: scene objects, colliders,
/// pools and their views, the clock's and the funds' handlers, managed memory and the data folder.
/// </summary>
public sealed class SoakRun : IDisposable
{
    private const float PlayFrame = 0.1f;

    private static readonly BigNumber _grant = new(BigInteger.Pow(10, 15));

    private readonly HeadlessGame _game;
    private readonly float _roundSeconds;
    private int _prestiges;
    private bool _disposed;

    /// <param name="roundSeconds">Simulated seconds of play in each round, in frames of a tenth of a second.</param>
    public SoakRun(float roundSeconds = 120f)
    {
        _roundSeconds = roundSeconds;
        _game = new HeadlessGame("brannock-soak-");
    }

    public EngineHost Host => _game.Host;

    /// <summary>Errors and exceptions the game logged so far.</summary>
    public IEnumerable<string> LoggedErrors => _game.LoggedErrors;

    /// <summary>The last warnings the game logged, for failure messages.</summary>
    public string LastWarnings => string.Join("\n", _game.Log.AtLevel(LogLevel.Warning).TakeLast(8).Select(e => e.Text));

    private BrannockGame Game => Root.Main.Game as BrannockGame ?? throw new InvalidOperationException("The game is not running.");

    /// <summary>Boots the shipped game and claims the start-of-play gift.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        Frames(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null }, 1200);

        var ui = (UIManager)Root.Main.UI!;
        Frames(
            () =>
            {
                if (Root.Main.Windows!.GetTopWindow() is DailyRewardWindow { IsShown: true, claimButton: { } claim } && !Root.Main.Windows.IsShowingAnimation())
                {
                    claim.OnClick.Invoke();
                }

                return ui.StartSequence.CurrentState != PromiseState.Pending && !Root.Main.Windows!.IsShowingAnimation() && Root.Main.Windows.GetTopWindow() is GameHud;
            },
            1200);
    }

    /// <summary>Plays one round and counts what lives after it.</summary>
    public SoakRound PlayRound(int round)
    {
        var game = Game;
        var zone = game.Controller!.World.ActiveZone;
        game.Controller.World.Funds.Add(_grant);
        for (var i = 0; zone.GetFactory(i) is { } factory; i++)
        {
            if (factory.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased)
            {
                Settle(factory.Purchase(payWithSoft: true));
            }

            factory.UpgradeController.LevelUp(10);
        }

        foreach (var station in new ISubordinate[] { zone.GetFactory(0)!, zone.Transporter, zone.Workplace })
        {
            if (!station.Supervisors.IsAssigned.Value)
            {
                var hired = station.Supervisors.BuyNew();
                Settle(hired);
                hired.Done(s => Settle(station.Supervisors.Assign(s)));
            }
        }

        // In frames the game's fixed steps keep up with: a frame of a whole second would meet the engine's cap on fixed
        // steps a frame and drop most of the round.
        for (var frame = 0; frame < (int)MathF.Round(_roundSeconds / PlayFrame); frame++)
        {
            Host.Step(PlayFrame);
        }

        // Enough for the zone's next prestige, whatever it costs: the round is about what lives, not about prices.
        var prestiged = false;
        var prestige = game.Controller!.GetZonePrestige(game.GetActiveZone());
        if (prestige != null && prestige.GetCurrentPrestige().level < prestige.GetMaxLevel() - 1)
        {
            game.Controller.World.Funds.Add(prestige.GetNextPrestige().price.amount);
        }

        if (prestige != null && prestige.GetCurrentPrestige().level < prestige.GetMaxLevel() - 1 && prestige.GetNextPrestige().price.CanAfford(0f))
        {
            var upgraded = prestige.UpgradePrestige();
            Settle(upgraded);
            upgraded.Done(done => prestiged = done);
            if (prestiged)
            {
                _prestiges++;
                Settle(game.ReloadActiveZone(), 600);
                Frames(() => game.IsGameOpened() && !game.StageManager.IsLoading.Value && game.Controller != null, 600);
            }
        }

        // On to the next zone that has a prestige level left, so that prestiges go on round after round.
        var zones = game.GetMainWorld().Value!.zones;
        var at = zones.FindIndex(z => z.GetPath() == game.GetActiveZone().GetPath());
        var following = Enumerable.Range(1, zones.Count).Select(k => zones[(at + k) % zones.Count]);
        var onward = following.FirstOrDefault(z => !game.IsZoneUnlocked(z) || game.Controller!.GetZonePrestige(z) is not { } p || p.GetCurrentPrestige().level < p.GetMaxLevel() - 1)
            ?? zones[(at + 1) % zones.Count];
        if (!game.IsZoneUnlocked(onward))
        {
            Settle(game.UnlockZone(onward));
        }

        Settle(game.SetActiveZone(onward), 600);
        Frames(() => game.IsGameOpened() && !game.StageManager.IsLoading.Value && game.Controller != null, 600);
        for (var i = 0; i < 30; i++)
        {
            Host.Step(1f / 60f);
        }

        return Measure(round, zone.Link, prestiged);
    }

    /// <summary>Quits as closing the window does and answers what the save and the whole data folder hold then.</summary>
    public (long Save, long Folder, string Files) Quit()
    {
        Host.RequestQuit();
        Host.Step(1f / 60f);
        var files = string.Join(", ", Directory.EnumerateFiles(_game.Folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_game.Folder, f) + " " + (new FileInfo(f).Length >> 10) + " KB"));
        return (SaveBytes(), FolderBytes(), files);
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

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int Handlers(object owner, string eventName)
    {
        for (var type = owner.GetType(); type != null; type = type.BaseType)
        {
            if (type.GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic) is { } field)
            {
                return (field.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
            }
        }

        return 0;
    }

    private SoakRound Measure(int round, ILink zone, bool prestiged)
    {
        // A save the round asked for may still be being written (temp file, rename, backup): the folder is measured
        // once it is on disk, not mid-write.
        Host.Device.Preferences.WaitForWrites();
        var objects = 0;
        foreach (var scene in Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene).Distinct())
        {
            foreach (var root in scene.RootObjects)
            {
                objects += root.GetComponentsInChildren<Transform>(includeInactive: true).Count();
            }
        }

        var pools = Pool.PoolsOf(Host);
        var taken = pools.Sum(p => p.GetActiveItems<object>().Count());
        var idle = pools.Sum(p => p.CurrentCapacity);
        var game = Game;
        return new SoakRound(
            round,
            zone.GetPath()[(zone.GetPath().LastIndexOf('/') + 1)..],
            prestiged,
            _prestiges,
            objects,
            Host.Listed<Collider2D>().Count,
            pools.Count,
            taken,
            idle,
            Handlers(Root.Main.Clock!.Now, "OnValueChanged"),
            Handlers(game.Controller!.World.Funds.Amount, "OnValueChanged"),
            Handlers(Root.Main.Storage!, "OnBeforeSave"),
            Memory(),
            SaveBytes(),
            FolderBytes(),
            _game.Log.Entries.Count);
    }

    /// <summary>The save and its backup.</summary>
    private long SaveBytes() => Directory.EnumerateFiles(_game.Folder, "prefs.json*").Sum(f => new FileInfo(f).Length);

    private long FolderBytes() => Directory.EnumerateFiles(_game.Folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    private void Frames(Func<bool> done, int max)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            Host.Step(1f / 60f);
        }

        if (!done())
        {
            throw new InvalidOperationException("The game did not get there in " + max + " frames: " + string.Join("; ", LoggedErrors.Take(5)));
        }
    }

    private void Settle(IBasePromise promise, int frames = 60)
    {
        for (var i = 0; i < frames && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }
    }
}
