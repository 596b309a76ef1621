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
/// (the first factory's supervisors with a supervisor affordable). Use a fresh data folder: a save whose tutorial has
/// gone further shows no hint.
/// </summary>
internal sealed class TutorialPreview : Behaviour
{
    public const string Prefix = "tutorial-";

    public static readonly string[] Names = ["upgrade", "supervisors"];

    private string _screen = string.Empty;
    private readonly StartOfPlayGift _gift = new();
    private bool _opened;

    public static void Install(EngineHost host, string screen)
    {
        var preview = new SceneObject("Tutorial Preview");
        preview.MarkPersistent();
        preview.AddComponent<TutorialPreview>()._screen = screen;
        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (_opened || App.State != AppState.ModulesInitialized || Root.Main is not { } root
            || root.Game is not BrannockGame { Controller: { } game } || root.Windows is not { } windows
            || root.TutorialController is not BrannTutorialController { IsBound: true } || !_gift.IsPast(windows))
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
        }
    }
}
