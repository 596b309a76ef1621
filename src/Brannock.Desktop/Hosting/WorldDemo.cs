#if DEBUG
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// Debug builds only: the development scene "world", the real game started as a player a little way in would have
/// it: credits granted, the first two factories bought and supervised, supervisors at the ship and the planet, and two revenue boosters running, so every part of the zone's world moves at once.
/// </summary>
internal sealed class WorldDemo : Behaviour
{
    public const string SceneName = "world";

    private bool _started;
    private float _quiet = 15f;

    public static void Install(EngineHost host)
    {
        var demo = new SceneObject("World Demo");
        demo.MarkPersistent();
        demo.AddComponent<WorldDemo>();
        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (_started)
        {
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

        if (!App.Initialized || Root.Main.Game is not BrannockGame { Controller: { } game })
        {
            return;
        }

        _started = true;
        var zone = game.World.ActiveZone;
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

        // One slot down the column: a working factory, the one for sale and a locked one share the screen.
        if (Owner.Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Plinth.Core.CameraScroll>(includeInactive: false)).FirstOrDefault() is { } scroll)
        {
            scroll.Move(-3.1f);
        }
    }
}
#endif
