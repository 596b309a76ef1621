using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The development scenes "tutorial-…": the running game with a fresh tutorial, and a window opened the way the player
/// would open it at that point of the tutorial, so the tutorial's own rules move it and the step's hint shows:
/// The start of play's daily gift is claimed first.
/// "tutorial-upgrade" (the first factory's upgrade window with its first level affordable) and "tutorial-supervisors"
/// (the first factory's supervisors with a supervisor affordable); in debug builds also "tutorial-prestige" (past the
/// second zone's entry with the zone's prestige paid for: the map, its zone list and the zone's card opened one after
/// another as the hints ask, ending on the prestige window and its hint) and "tutorial-prestige-take" (then the window's
/// buy button is tapped, the prestige taken and the tutorial ends; the log says so). Use a fresh data folder: a save
/// whose tutorial has gone further shows no hint.
/// </summary>
internal sealed class TutorialPreview : Behaviour
{
    public const string Prefix = "tutorial-";

#if DEBUG
    public static readonly string[] Names = ["upgrade", "supervisors", "prestige", "prestige-take"];
#else
    // The prestige scenes pay for the zone's prestige, a grant only a debug build may make.
    public static readonly string[] Names = ["upgrade", "supervisors"];
#endif

    private string _screen = string.Empty;
    private readonly StartOfPlayGift _gift = new();
    private bool _opened;
    private int _frames;
    private int _stage;

    public static void Install(EngineHost host, string screen)
    {
        var preview = new SceneObject("Tutorial Preview");
        preview.MarkPersistent();
        preview.AddComponent<TutorialPreview>()._screen = screen;
        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (_opened)
        {
            FollowPrestigeHints();
            return;
        }

        if (App.State != AppState.ModulesInitialized || Root.Main is not { } root
            || root.Game is not BrannockGame { Controller: { } game } || root.Windows is not { } windows
            || root.TutorialController is not BrannTutorialController { IsBound: true } tutorial || !_gift.IsPast(windows))
        {
            return;
        }

        _opened = true;
        var factory = game.World.ActiveZone.GetFactory(0)!;
        var funds = game.World.Funds;
        switch (_screen)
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
                tutorial.GoToStep(tutorial.Steps.waitAfterCheckpoint);
                tutorial.GoToStep(tutorial.Steps.openMap);
                game.GetZonePrestige(game.World.ActiveZone.Link)?.GetNextPrestige().price?.Refund(0f);
                root.Game.OpenMap();
                break;
#endif
        }
    }

    /// <summary>Taps what each prestige hint marks, a second after it shows, as a player following them would.</summary>
    private void FollowPrestigeHints()
    {
        if (!_screen.StartsWith("prestige", StringComparison.Ordinal) || Root.Main?.Windows is not { } windows || windows.IsShowingAnimation() || ++_frames < 60)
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
            case 2 when top is PrestigeWindow window && _screen == "prestige-take":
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
