using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Tutorials;
using Plinth.Utils.UI;

namespace Brannock.Tests.Tutorial;

/// <summary>
/// The real manifest, content, heads-up display and world views, headless, from a fresh save to the end of the
/// tutorial: each step's hint must be on screen where it belongs, and a tap through the scripted input where the hint
/// marks (a world button or a window's button) moves the tutorial on, as a player following the hints would. Only
/// the funds a player would earn by waiting are given directly.
/// </summary>
[Collection("Host")]
public sealed class TutorialTapPlayTests : GameHostTest
{
    private ScreenPlayer _player = null!;

    private BrannTutorialController Tutorial => (BrannTutorialController)Root.Main.TutorialController!;

    private string Current => Tutorial.CurrentStep.Value?.GetPath()[TutorialMarkers.StepsFolder.Length..] ?? "-";

    private IGame Game => ((BrannockGame)Root.Main.Game!).Controller!;

    [Fact]
    public void Following_the_hints_from_a_fresh_save_plays_the_tutorial_through_the_second_zone_and_the_prestige_to_its_end()
    {
        _player = new ScreenPlayer(Host);
        BootShippedGame();
        var factory = Game.World.ActiveZone.GetFactory(0)!;
        var funds = Game.World.Funds;

        // A fresh save opens on the day's gift, claimed by its button.
        Assert.True(_player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is Plinth.DailyReward.DailyRewardWindow { IsShown: true } && !Root.Main.Windows!.IsShowingAnimation()), "the day's gift did not show");
        _player.Tap(((Plinth.DailyReward.DailyRewardWindow)Root.Main.Windows!.GetTopWindow()!).claimButton!);
        Assert.True(_player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is GameHud && !Root.Main.Windows!.IsShowingAnimation()), "the gift did not close");

        // Exactly the first factory's price, whatever the start and the day's gift gave, so that no later offer comes early.
        funds.Take(funds.Amount.Value);
        funds.Add(factory.PriceSoftCurrency.amount);
        RunUntil(() => Tutorial.IsBound);

        TapHint("BuyFactory", next: "ProduceWorkforce");
        TapHint("ProduceWorkforce", next: "Wait");
        Reach("UseTransporter", 1800);
        TapHint("UseTransporter", next: "Wait");
        Reach("Work", 3600);
        TapHint("Work", next: "Wait");

        funds.Add(factory.UpgradeController.GetUpgradePrice(1));
        Reach("UpgradeFactory", 600);
        TapHint("UpgradeFactory", next: "UpgradeFactoryUI");
        TapHint("UpgradeFactoryUI", next: "Wait");
        CloseWindows();

        var price = default(BigNumber);
        factory.Supervisors.GetPrice().Done(p => price = p);
        funds.Add(price);
        Reach("BuySupervisor", 600);
        TapHint("BuySupervisor", next: "BuySupervisorUI");
        TapHint("BuySupervisorUI", next: "UseSupervisorAbilityFactory");
        Assert.True(factory.Supervisors.IsAssigned.Value);
        CloseWindows();
        TapHint("UseSupervisorAbilityFactory", next: "Wait");

        var zone = Game.World.ActiveZone;
        foreach (var (station, buy, use) in new[] { ((ISubordinate)zone.Transporter, "BuySupervisorTransporter", "UseSupervisorAbilityTransporter"), (zone.Workplace, "BuySupervisorWorkforce", "UseSupervisorAbilityWorkplace") })
        {
            station.Supervisors.GetPrice().Done(p => price = p);
            funds.Add(price);
            Reach(buy, 600);
            TapHint(buy, next: "BuySupervisorUI");
            TapHint("BuySupervisorUI", next: use);
            CloseWindows();
            TapHint(use, next: use == "UseSupervisorAbilityWorkplace" ? "OpenBoostersWindow" : "Wait");
        }

        // The boosters offered for ads: watching one runs it at once.
        TapHint("OpenBoostersWindow", next: "BoostersWindowUI");
        TapHint("BoostersWindowUI", next: "WaitForShop", afterTap: WatchAd);
        CloseWindows();

        var second = zone.GetFactory(1)!;
        funds.Add(second.PriceSoftCurrency.amount);
        var stage = (GameView)((BrannockGame)Root.Main.Game!).StageManager.ActiveStage!;
        _player.Tap(((FactoryView)stage.GetFactory(second)!).purchaseButton!);
        Assert.True(_player.WaitFor(() => second.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased, 60), "the tap did not buy the second factory");
        Assert.Equal("BoostersInventoryHud", Current);
        TapHint("BoostersInventoryHud", next: "FreeShopItemOpenShop");
        TapHint("FreeShopItemOpenShop", next: "FreeShopItemTake");

        // The free item's row is the one marked; its buy button asks to confirm like any other.
        TapHint("FreeShopItemTake", next: "UseInventoryBooster", afterTap: () => TapPrice(WindowOf<ConfirmShopItemPurchaseWindow>().price));

        // Closing the shop (the top bar's close button) goes back to the inventory under it, where the pointer marks
        // the booster just taken.
        var shop = WindowOf<ShopWindow>();
        _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation(), 120);
        _player.Tap(((Brannock.Core.CustomTopBar)Root.Main.Windows!.GetTopBar()!).closeCurrentWindowButton!);
        Assert.True(_player.WaitFor(() => !shop.IsShown && !Root.Main.Windows!.IsShowingAnimation(), 120), "the shop did not close");
        StepFrames(10);
        TapHint("UseInventoryBooster", next: "GameCheckPoint", afterTap: () => _player.Tap(WindowOf<BoosterActivationWindow>().confirmButton!));
        CloseWindows();

        // Rich enough for the second zone: the map, its unlock, the selection of the new zone and the way in.
        var unlock = Game.World.Link.Value!.zones[1].Value!.unlockPrice;
        Assert.Equal(PromiseState.Resolved, Settle(unlock.Refund(0f)));
        Reach("OpenMap", 600);
        TapHint("OpenMap", next: "UnlockZone");
        TapHint("UnlockZone", next: "SelectZone");
        TapHint("SelectZone", next: "EnterTheZone");
        TapHint("EnterTheZone", next: "WaitAfterCheckpoint");
        RunUntil(() => !Root.Main.Windows!.IsShowingAnimation() && Root.Main.Windows!.GetTopWindow() is GameHud, 600);
        Assert.NotEqual(zone.Link, Game.World.ActiveZone.Link);

        // Rich enough for the new zone's first prestige: the map again, its zone list, the zone's card and the window's buy button.
        var prestige = Game.GetZonePrestige(Game.World.ActiveZone.Link)!;
        Assert.Equal(PromiseState.Resolved, Settle(prestige.GetNextPrestige().price!.Refund(0f)));
        Reach("OpenMap", 600);
        TapHint("OpenMap", next: "PrestigeHud");
        TapHint("PrestigeHud", next: "PrestigePanel");
        TapHint("PrestigePanel", next: "PrestigeWindow");
        TapHint("PrestigeWindow", next: null);
        Assert.True(Tutorial.IsTutorialCompleted());
        Assert.Equal(1, prestige.GetCurrentPrestige().level);

        Assert.Empty(Log.AtLevel(LogLevel.Exception));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    /// <summary>Closes every window over the heads-up display with its close button, top first.</summary>
    private void CloseWindows()
    {
        StepFrames(30);
        while (Root.Main.Windows!.GetTopWindow() is Plinth.Core.Windows.Window window and not GameHud)
        {
            CloseTop(window);
        }
    }

    private void CloseTop<T>()
        where T : class, IWindow => CloseTop((Plinth.Core.Windows.Window)(object)WindowOf<T>());

    private void CloseTop(Plinth.Core.Windows.Window window)
    {
        Assert.True(window.closeButton != null, window.GetType().Name + " has no close button");
        // A tap while a window is still coming in or going out is not taken.
        _player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation(), 120);
        _player.Tap(window.closeButton);
        Assert.True(_player.WaitFor(() => !window.IsShown && !Root.Main.Windows!.IsShowingAnimation(), 120), window.GetType().Name + " did not close; windows: " + string.Join(", ", Root.Main.Windows!.GetWindowStack().Select(w => w.GetType().Name + (((Plinth.Core.Windows.Window)w).IsShown ? "+" : "-"))) + "; the screen shows: " + _player.Screen);
        StepFrames(10);
    }

    /// <summary>Sits through the rewarded ad the tap started and closes it once it says the reward is earned.</summary>
    private void WatchAd()
    {
        Assert.True(_player.WaitFor(() => _player.Shows("Reward earned! Close the ad."), 600), "the ad did not play to its end; the screen shows: " + _player.Screen);
        _player.TapText("\u00D7");
    }

    private T WindowOf<T>()
        where T : class, IWindow
    {
        T? window = null;
        for (var i = 0; i < 90 && (window == null || Root.Main.Windows!.IsShowingAnimation()); i++)
        {
            Host.Step(1f / 60f);
            window = Root.Main.Windows!.GetTopWindow() as T;
        }

        Assert.True(window != null, typeof(T).Name + " did not open; the screen shows: " + _player.Screen);
        return window;
    }

    private void TapPrice(PriceView? view)
    {
        Assert.NotNull(view);
        _player.Tap((Component)view.buyButton.Value!);
    }

    private PromiseState Settle(IBasePromise promise)
    {
        for (var i = 0; i < 60 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }

    private void Reach(string step, int frames)
    {
        _player.WaitFor(() => Current == step, frames);
        Assert.Equal(step, Current);
    }

    private bool IsAt(string? step) => step == null ? Tutorial.IsTutorialCompleted() : !Tutorial.IsTutorialCompleted() && Current == step;

    /// <summary>A screen hint's arrow is on screen next to what it marks, leaving the target itself (its label, its price) in view.</summary>
    private void AssertPointsAt(string step, TutorialStepView marker)
    {
        var target = (RectTransform)marker.Transform;

        // The arrow and the bubble are drawn from the hint's canvas, over everything there, wherever the target sits.
        var hint = marker.Owner.GetComponentInChildren<TutorialHintPlacer>();
        var arrow = hint?.arrow;
        Assert.True(arrow != null, "the hint of " + step + " has no arrow");
        var drawn = UIGeometry.ScreenRect(arrow);
        var marked = UIGeometry.ScreenRect(target);
        Assert.True(!drawn.Overlaps(marked), "the arrow of " + step + " at " + drawn + " covers its target at " + marked);
        Assert.True(drawn.XMin >= 0f && drawn.XMax <= Host.ScreenWidth && drawn.YMin >= 0f && drawn.YMax <= Host.ScreenHeight, "the arrow of " + step + " at " + drawn + " is off screen");
        var gap = Math.Max(Math.Max(marked.YMin - drawn.YMax, drawn.YMin - marked.YMax), Math.Max(marked.XMin - drawn.XMax, drawn.XMin - marked.XMax));
        Assert.True(gap < 80f, "the arrow of " + step + " at " + drawn + " is far from its target at " + marked);

        // Nor does its bubble hide the rest of the marked window (its other rows, its price, the auto-skip), where the
        // window has room beside the target.
        var bubble = hint!.bubble!;
        var said = UIGeometry.ScreenRect(bubble);

        // Nor is the bubble cut off by a clipped list round the target (the shop's rows, the inventory's strip).
        var clip = ClipOver(bubble);
        Assert.True(clip == null, "the bubble of " + step + " is drawn under the clip of " + clip?.Owner.Name);
        if (_bubbleClearOfWindow.Contains(step) && marker.Owner.GetComponentInParent<Plinth.Core.Windows.Window>() is { } window)
        {
            var covered = window.Owner.GetComponentsInChildren<RichText>()
                .Where(t => !Under(t.Transform, target) && !Under(t.Transform, bubble) && !string.IsNullOrWhiteSpace(t.Text) && said.Overlaps(UIGeometry.ScreenRect((RectTransform)t.Transform)))
                .Select(t => t.Text);
            Assert.True(!covered.Any(), "the bubble of " + step + " covers " + string.Join(", ", covered));
        }
    }

    // The window steps whose window has room beside the target for the bubble.
    private static readonly HashSet<string> _bubbleClearOfWindow = ["UpgradeFactoryUI", "BuySupervisorUI", "BoostersWindowUI", "ChangeBoss", "UseInventoryBooster", "PrestigePanel", "PrestigeWindow"];

    private static Transform? ClipOver(Transform transform)
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                return t;
            }
        }

        return null;
    }

    private static bool Under(Transform transform, Transform ancestor)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The step is current and its hint is on screen, on the thing it marks; a tap there (and what
    /// <paramref name="afterTap"/> answers in the window it opens) leads to <paramref name="next"/>, the end when null.
    /// </summary>
    private void TapHint(string step, string? next, Action? afterTap = null)
    {
        Assert.Equal(step, Current);
        TutorialStepView? marker = null;
        _player.WaitFor(
            () => !Root.Main.Windows!.IsShowingAnimation()
                && (marker = Host.Listed<TutorialStepView>().FirstOrDefault(m => m.IsAlive && m.IsShowing && m.tutorialStepLink.GetPath() == TutorialMarkers.StepsFolder + step)) != null,
            120);
        Assert.True(marker != null, "the hint of " + step + " is not on screen; it shows: " + _player.Screen);
        Assert.True(marker.Owner.ActiveInHierarchy, "the hint of " + step + " sits under a hidden object");

        // A list may still be scrolling to what it marks (the shop to its boosters section).
        if (marker.Transform is RectTransform)
        {
            Assert.True(_player.WaitUntilSettled(marker), "the hint of " + step + " does not come to rest");
            AssertPointsAt(step, marker);
        }

        _player.Tap(step switch
        {
            // The pointer on a booster icon is put half an icon lower than the icon; the icon is what is tapped.
            "UseInventoryBooster" => marker.Transform.Parent!.Owner.GetComponent<BoosterIcon>()!,

            // The hint frames the whole list of offers; the first one's watch button takes it.
            "BoostersWindowUI" => marker.Transform.Parent!.Owner.GetComponentsInChildren<BoosterForAdView>().First(v => v.Owner.ActiveInHierarchy).watchButton!,
            _ => marker,
        });
        afterTap?.Invoke();
        Assert.True(_player.WaitFor(() => IsAt(next), 180), "after the tap on the hint of " + step + " the tutorial is at " + Current + (Tutorial.IsTutorialCompleted() ? " (completed)" : string.Empty) + ", not " + (next ?? "its end") + "; the screen shows: " + _player.Screen);
    }
}
