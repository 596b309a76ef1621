using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Scenes;

/// <summary>
/// The development scene "world", the real game started as a player a little way in would have
/// it: credits granted, the first two factories bought and supervised, supervisors at the ship and the planet, and two revenue boosters running, so every part of the zone's world moves at once.
/// "world-second-zone" does the same in the second zone; "world-timed-unlock" there buys every factory before the
/// zone's first slot behind a timed unlock and begins its wait, the column scrolled to it.
/// </summary>
internal sealed class WorldDemo : Behaviour
{
    public const string SceneName = "world";

    /// <summary>The same in the world's second zone, unlocked and entered first, so its own colours show.</summary>
    public const string SecondZoneSceneName = "world-second-zone";

    /// <summary>The second zone with the wait of its first timed factory slot running.</summary>
    public const string TimedUnlockSceneName = "world-timed-unlock";

    private bool _started;
    private bool _secondZone;
    private bool _timedUnlock;
    private bool _movingOn;
    private float _quiet = 15f;
    private int _rows;
    private float _scrollIn = -1f;

    public static void Install(EngineHost host, bool secondZone = false, bool timedUnlock = false)
    {
        var demo = new SceneObject("World Demo");
        demo.MarkPersistent();
        var scene = demo.AddComponent<WorldDemo>();
        scene._secondZone = secondZone || timedUnlock;
        scene._timedUnlock = timedUnlock;
        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (_started)
        {
            // The column scrolls once the factories just bought have their views and the column its length.
            if (_scrollIn > 0f && (_scrollIn -= Time.UnscaledDeltaTime) <= 0f
                && Owner.Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Plinth.Core.CameraScroll>(includeInactive: false)).FirstOrDefault() is { } scroll)
            {
                scroll.Move(-3.1f * _rows);
            }

            // The world is what this scene is for: the pop-ups that open at a first start are put away.
            if (_quiet > 0f)
            {
                _quiet -= Time.UnscaledDeltaTime;
                if (App.Core?.Windows is { } windows && windows.GetTopWindow() is { IsFullScreen: false } top && !windows.IsShowingAnimation())
                {
                    top.Hide();
                }
            }

            return;
        }

        if (App.Initialized && Root.Main.Game is BrannockGame { Controller: { } game })
        {
            TryStart(game);
        }
    }

    /// <summary>
    /// Sets the world up once the game runs (and, for the second zone, once that zone is entered). Kept out of
    /// <see cref="OnUpdate"/>: the callbacks here capture its locals, and a closure's object is made wherever its
    /// variables' scope begins, which would be on every frame there.
    /// </summary>
    private void TryStart(BrannockController game)
    {
        var zone = game.World.ActiveZone;
        if (_secondZone && App.Core?.GetModule<IIdleGameModule>() is { } module && module.GetMainWorld().Value?.zones is [_, var second, ..])
        {
            if (!module.IsZoneUnlocked(second))
            {
                if (!_movingOn)
                {
                    _movingOn = true;
                    zone.World.Funds.Add(second.Value?.unlockPrice.amount ?? new BigNumber(0));
                    module.UnlockZone(second).Done(_ => module.SetActiveZone(second));
                }

                return;
            }

            if (zone.Link.GetPath() != second.GetPath())
            {
                return;
            }
        }

        _started = true;
        zone.World.Funds.Add(new BigNumber(1_000_000));
        var stations = new List<ISubordinate>();
        for (var i = 0; i < 2 && zone.GetFactory(i) is { } factory; i++)
        {
            factory.Purchase(true);
            stations.Add(factory);
        }

        stations.Add(zone.Transporter);
        stations.Add(zone.Workplace);
        foreach (var station in stations)
        {
            station.Supervisors.BuyNew().Done(s => station.Supervisors.Assign(s));
        }

        foreach (var booster in new[] { "Game/Boosters/Revenue2", "Game/Boosters/Revenue3" })
        {
            zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>(booster), 1, null);
        }

        // Every factory before the first slot that waits behind a timed unlock, and that wait begun.
        _rows = 1;
        if (_timedUnlock)
        {
            zone.World.Funds.Add(new BigNumber(System.Numerics.BigInteger.Pow(10, 18)));
            for (var i = 2; zone.GetFactory(i) is { } factory; i++)
            {
                if (factory.Unlocker.UnlockStatus.Value == UnlockStatus.Locked)
                {
                    factory.Unlocker.Unlock();
                    _rows = i - 1;
                    break;
                }

                factory.Purchase(true);
            }
        }

        // Down the column: a working factory, the one for sale and a locked one share the screen.
        _scrollIn = 1f;
    }
}
