#if DEBUG || DEV_SCENES
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// Development builds only (Debug, or the "Measure" configuration), as the scenes pay for what they open: the
/// development scenes "tutorial-…", the running game with a fresh tutorial, and a window opened the way the player
/// would open it at that point of the tutorial, so the tutorial's own rules move it and the step's hint shows.
/// The start of play's daily gift is claimed first.
/// "tutorial-upgrade" (the first factory's upgrade window with its first level affordable) and "tutorial-supervisors"
/// (the first factory's supervisors with a supervisor affordable); in debug builds also "tutorial-prestige" (past the
/// second zone's entry with the zone's prestige paid for: the map, its zone list and the zone's card opened one after
/// another as the hints ask, ending on the prestige window and its hint) and "tutorial-prestige-take" (then the window's
/// buy button is tapped, the prestige taken and the tutorial ends; the log says so). Use a fresh data folder: a save
/// whose tutorial has gone further shows no hint.
/// </summary>
internal sealed class TutorialPreview : ScreenPreview
{
    public const string Prefix = "tutorial-";

#if DEBUG
    public static readonly string[] Names = ["upgrade", "supervisors", "prestige", "prestige-take"];
#else
    public static readonly string[] Names = ["upgrade", "supervisors"];
#endif

    private int _frames;
    private int _stage;

    public static void Install(EngineHost host, string screen) => Install<TutorialPreview>(host, "Tutorial Preview", screen);

    protected override void OnUpdate()
    {
        if (Opened)
        {
            FollowPrestigeHints();
            return;
        }

        base.OnUpdate();
    }

    protected override bool IsReady() =>
        Root.Main is { Game: BrannockGame { Controller: not null }, TutorialController: BrannTutorialController { IsBound: true } };

    protected override void Open(IWindowsManager windows)
    {
        var root = Root.Main!;
        var game = ((BrannockGame)root.Game!).Controller!;
        var factory = game.World.ActiveZone.GetFactory(0)!;
        var funds = game.World.Funds;
        switch (Screen)
        {
            case "upgrade":
                funds.Add(factory.UpgradeController.GetUpgradePrice(1));
                windows.Show<UpgradeWindow, UpgradeWindow.Args>(new UpgradeWindow.Args { upgradable = factory });
                break;
            case "supervisors":
                factory.Supervisors.GetPrice().Then(price =>
                {
                    funds.Add(price);
                    windows.Show<SupervisorsSelectionWindow, ISupervisorsManager>(factory.Supervisors);
                });
                break;
#if DEBUG
            case "prestige":
            case "prestige-take":
                // As after entering the second zone: the checkpoint and the zone's entry are behind the player.
                var tutorial = (BrannTutorialController)root.TutorialController!;
                tutorial.GoToStep(tutorial.Steps.waitAfterCheckpoint);
                tutorial.GoToStep(tutorial.Steps.openMap);
                game.GetZonePrestige(game.World.ActiveZone.Link)?.GetNextPrestige().price?.Refund(0f);
                root.Game!.OpenMap();
                break;
#endif
        }
    }

    /// <summary>Taps what each prestige hint marks, a second after it shows, as a player following them would.</summary>
    private void FollowPrestigeHints()
    {
        if (!Screen.StartsWith("prestige", StringComparison.Ordinal) || Root.Main?.Windows is not { } windows || windows.IsShowingAnimation() || ++_frames < 60)
        {
            return;
        }

        _frames = 0;
        var top = windows.GetTopWindow();
        switch (_stage)
        {
            case 0 when top is MapWindow map:
                map.OnShowZonesClick();
                _stage++;
                break;
            case 1 when top is MapWindow map:
                var card = map.zonesSet?.GetActiveElements<ZoneInfo>().FirstOrDefault(c => c.prestigeHint is { ActiveSelf: true });
                card?.prestigeButton?.OnClick.Invoke();
                _stage++;
                break;
            case 2 when top is PrestigeWindow window && Screen == "prestige-take":
                (window.price?.buyButton.Value as Plinth.Utils.UI.ButtonWrapper)?.OnClick.Invoke();
                _stage++;
                break;
            case 3:
                var tutorial = (BrannTutorialController)Root.Main.TutorialController!;
                EngineLog.Log("Prestige preview: the tutorial is " + (tutorial.IsTutorialCompleted() ? "completed" : "at " + tutorial.CurrentStep.Value));
                _stage++;
                break;
        }
    }
}
#endif
