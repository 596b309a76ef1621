using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Scenes;

/// <summary>
/// The development scene "late-zone", the zone the
/// frame benchmark measures, in the real window. The first zone grows to 20 factories (the shipped slots repeated),
/// every factory is bought with big batches and supervised, the ship and the planet too, two revenue boosters run and
/// the planet holds a large stock, so the planet has its ten bots, the ship its rounds and every factory its blobs.
/// The tutorial is finished and the pop-ups of a first start are put away. Nothing of it is meant to be kept: use a
/// throwaway `--data-dir`.
/// </summary>
internal sealed class LateZoneDemo : Behaviour
{
    public const string SceneName = "late-zone";

    private bool _started;
    private bool _built;
    private bool _unthrottled;

    public static void Install(EngineHost host, bool unthrottled)
    {
        var demo = new SceneObject("Late Zone Demo");
        demo.MarkPersistent();
        var component = demo.AddComponent<LateZoneDemo>();
        component._unthrottled = unthrottled;
        var boot = GameContent.Install(host);
        if (unthrottled)
        {
            // The boot sets the frame rate it was authored with; a measuring run keeps it unthrottled.
            boot.targetFrameRate = -1;
        }
    }

    protected override void OnUpdate()
    {
        if (_unthrottled)
        {
            Owner.Host.Time.TargetFrameRate = -1;
        }

        if (_built)
        {
            if (App.Core?.Windows is { } windows && windows.GetTopWindow() is { IsFullScreen: false } top && !windows.IsShowingAnimation())
            {
                top.Hide();
            }

            return;
        }

        if (_started || !App.Initialized || Root.Main.Game is not BrannockGame { Controller: { } controller } game)
        {
            return;
        }

        _started = true;
        Build(game, controller);
    }

    // Apart from the frame's own method: a lambda that captures a local makes its closure when the method that
    // declares the local begins, so in the frame's method it would be made every frame.
    private void Build(BrannockGame game, BrannockController controller)
    {
        // A late zone is long past the tutorial: its hints would mark every factory's level button.
        Root.Main.TutorialController?.ForceComplete();

        // The zone is built again over its new factory slots.
        LateZoneSetup.Grow(controller.World.ActiveZone);
        game.ReloadActiveZone().Then(
            () =>
            {
                LateZoneSetup.Stock(game.Controller!.World.ActiveZone, static _ => { });
                _built = true;
            },
            e => EngineLog.LogError("The late zone could not be built: " + e.Message));
    }
}
