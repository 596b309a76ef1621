using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Tutorials;

namespace Brannock.Scenes;

/// <summary>
/// The development scenes "tutorial-…", the running game with a fresh tutorial, and a window opened the way the player
/// would open it at that point of the tutorial, so the tutorial's own rules move it and the step's hint shows.
/// The start of play's daily gift is claimed first.
/// "tutorial-upgrade" (the first factory's upgrade window with its first level affordable) and "tutorial-supervisors"
/// (the first factory's supervisors with a supervisor affordable), which pay for what they open; and scenes that put the tutorial
/// at a step and then, a second after each hint shows, tap what it marks as a player following the hints would, up to
/// the scene's last hint: "tutorial-boosters" (the boosters for ads, up to their window's hint), "tutorial-shop" (the
/// inventory, the shop, its free booster taken and the shop closed, up to the pointer on that booster), "tutorial-map"
/// (the map with the second zone affordable: its unlock, its selection, up to the way in), "tutorial-prestige" (past
/// the second zone's entry with the zone's prestige paid for: the map, its zone list and the zone's card, up to the
/// prestige window and its hint) and "tutorial-prestige-take" (then the window's buy button is tapped, the prestige
/// taken and the tutorial ends; the log says so). Use a fresh data folder: a save whose tutorial has gone further
/// shows no hint.
/// </summary>
internal sealed class TutorialPreview : ScreenPreview
{
    public const string Prefix = "tutorial-";

    public static readonly string[] Names = ["upgrade", "supervisors", "boosters", "shop", "map", "prestige", "prestige-take"];

    private int _frames;
    private bool _done;

    public static void Install(EngineHost host, string screen) => Install<TutorialPreview>(host, "Tutorial Preview", screen);

    protected override void OnUpdate()
    {
        if (Opened)
        {
            FollowHints();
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
            case "boosters":
                Tutorial.GoToStep(Tutorial.Steps.openBoostersWindow);
                break;
            case "shop":
                Tutorial.GoToStep(Tutorial.Steps.boostersInventoryHud);
                break;
            case "map":
                funds.Add(game.World.Link.Value!.zones[1].Value!.unlockPrice.amount);
                Tutorial.GoToStep(Tutorial.Steps.openMap);
                break;
            case "prestige":
            case "prestige-take":
                // As after entering the second zone: the checkpoint and the zone's entry are behind the player.
                Tutorial.GoToStep(Tutorial.Steps.waitAfterCheckpoint);
                Tutorial.GoToStep(Tutorial.Steps.openMap);
                game.GetZonePrestige(game.World.ActiveZone.Link)?.GetNextPrestige().price?.Refund(0f);
                root.Game!.OpenMap();
                break;
        }
    }

    private static BrannTutorialController Tutorial => (BrannTutorialController)Root.Main!.TutorialController!;

    /// <summary>The step whose hint the scene ends on, left for the player to look at; null to follow the hints to the end.</summary>
    private TutorialStepLink? LastStep => Screen switch
    {
        "boosters" => Tutorial.Steps.boostersWindowUI,
        "shop" => Tutorial.Steps.useInventoryBooster,
        "map" => Tutorial.Steps.enterTheZone,
        "prestige" => Tutorial.Steps.prestigeWindow,
        _ => null,
    };

    /// <summary>
    /// A second after each hint shows, taps what it marks; the shop's confirmation is answered yes, and the shop is
    /// closed once its free booster is taken, so the inventory under it shows its pointer.
    /// </summary>
    private void FollowHints()
    {
        if (_done || Screen is "upgrade" or "supervisors" || Root.Main?.Windows is not { } windows || windows.IsShowingAnimation() || ++_frames < 60)
        {
            return;
        }

        _frames = 0;
        var tutorial = Tutorial;
        if (tutorial.IsTutorialCompleted())
        {
            EngineLog.Log("Tutorial preview: the tutorial is completed");
            _done = true;
            return;
        }

        var step = tutorial.CurrentStep.Value;
        var top = windows.GetTopWindow();
        if (top is ConfirmShopItemPurchaseWindow confirm)
        {
            Press(confirm.price?.buyButton.Value);
        }
        else if (top is ShopWindow && step == tutorial.Steps.useInventoryBooster)
        {
            Press((windows.GetTopBar() as CustomTopBar)?.closeCurrentWindowButton);
        }
        else if (ShowingMarker(step) is { } marker)
        {
            if (step == LastStep)
            {
                EngineLog.Log("Tutorial preview: the hint of " + step!.GetPath() + " shows");
                _done = true;
                return;
            }

            Press(marker);
        }
    }

    private static TutorialStepView? ShowingMarker(TutorialStepLink? step) =>
        step == null || EngineHost.Current is not { } host ? null
        : host.Listed<TutorialStepView>().FirstOrDefault(m => m.IsAlive && m.IsShowing && m.tutorialStepLink == step);

    /// <summary>
    /// What a hint marks: the marker's own button or its nearest parent's, else the first inside what it marks (a shop
    /// row's buy button); a tap there is a click on it.
    /// </summary>
    private static void Press(TutorialStepView marker) =>
        Press(marker.Owner.GetComponentInParent<IPointerClickHandler>() ?? marker.Transform.Parent?.Owner.GetComponentInChildren<IPointerClickHandler>());

    private static void Press(object? target)
    {
        switch (target)
        {
            case Button button:
                button.OnClick.Invoke();
                break;
            case IPointerClickHandler element:
                element.OnPointerClick(new PointerEventData());
                break;
            default:
                EngineLog.LogWarning("Tutorial preview: the hint marks nothing that can be tapped");
                break;
        }
    }
}
