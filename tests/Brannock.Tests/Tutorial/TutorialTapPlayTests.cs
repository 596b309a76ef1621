using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Tutorials;

namespace Brannock.Tests.Tutorial;

/// <summary>
/// The real manifest, content, heads-up display and world views, headless, from a fresh save: each step's hint must
/// be on screen where it belongs, and tapping what it points at (a world button or a window's button) moves the
/// tutorial on, as a player following the hints would.
/// </summary>
[Collection("Host")]
public sealed class TutorialTapPlayTests : GameHostTest
{
    private BrannTutorialController Tutorial => (BrannTutorialController)Root.Main.TutorialController!;

    private string Current => Tutorial.CurrentStep.Value?.GetPath()[TutorialMarkers.StepsFolder.Length..] ?? "-";

    [Fact]
    public void Following_the_hints_from_a_fresh_save_runs_the_stations_supervisors_boosters_free_shop_item_and_checkpoint_to_the_map()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        var game = ((BrannockGame)Root.Main.Game!).Controller!;

        // A currency asset can outlive a host in this process, with what an earlier game there left in it.
        var factory = game.World.ActiveZone.GetFactory(0)!;
        foreach (var currency in new[] { game.World.Funds, factory.UpgradeController.Funds!, factory.Supervisors.FundsSource }.Distinct())
        {
            currency.Take(currency.Amount.Value);
        }

        var funds = game.World.Funds;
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

        var zone = game.World.ActiveZone;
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

        TapHint("OpenBoostersWindow", next: "BoostersWindowUI");
        CloseWindows();

        var second = zone.GetFactory(1)!;
        funds.Add(second.PriceSoftCurrency.amount);
        Assert.Equal(PromiseState.Resolved, Settle(second.Purchase(payWithSoft: true)));
        Assert.Equal("BoostersInventoryHud", Current);
        TapHint("BoostersInventoryHud", next: "FreeShopItemOpenShop");
        TapHint("FreeShopItemOpenShop", next: "FreeShopItemTake");

        // The free item's row is the one marked; its buy button asks to confirm like any other.
        TapHint("FreeShopItemTake", next: "UseInventoryBooster", afterTap: ConfirmPurchase);
        // Closing the shop goes back to the inventory under it, where the pointer marks the booster just taken.
        Frames(60);
        Root.Main.Windows!.GetWindowStack().OfType<ShopWindow>().Single().Hide();
        Frames(60);
        TapHint("UseInventoryBooster", next: "GameCheckPoint", afterTap: () => WindowOf<BoosterActivationWindow>().confirmButton!.OnClick.Invoke());
        CloseWindows();

        // Rich enough for the second zone: the map opens on its unlock price.
        // Given through the price itself: its currency asset is the one the unlock takes from.
        Assert.Equal(PromiseState.Resolved, Settle(game.World.Link.Value!.zones[1].Value!.unlockPrice.Refund(0f)));
        Reach("OpenMap", 600);
        TapHint("OpenMap", next: "UnlockZone");
        Assert.NotNull(HintOf("UnlockZone"));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>Closes every window over the heads-up display, as the player does with their close buttons.</summary>
    private void CloseWindows()
    {
        foreach (var window in Root.Main.Windows!.GetWindowStack().Where(w => w is not GameHud).ToList())
        {
            ((Plinth.Core.Windows.Window)window).Hide();
        }

        Frames(60);
    }

    private T WindowOf<T>()
        where T : class, IWindow
    {
        T? window = null;
        for (var i = 0; i < 60 && window == null; i++)
        {
            Host.Step(1f / 60f);
            window = Root.Main.Windows!.GetWindowStack().OfType<T>().FirstOrDefault();
        }

        Assert.True(window != null, typeof(T).Name + " did not open");
        return window;
    }

    /// <summary>Says yes in the purchase confirmation the tap opened.</summary>
    private void ConfirmPurchase()
    {
        ConfirmShopItemPurchaseWindow? confirm = null;
        for (var i = 0; i < 60 && confirm == null; i++)
        {
            Host.Step(1f / 60f);
            confirm = Root.Main.Windows!.GetWindowStack().OfType<ConfirmShopItemPurchaseWindow>().FirstOrDefault();
        }

        Assert.True(confirm != null, "buying the free item asked no confirmation");
        confirm.OnConfirmClick();
    }

    private PromiseState Settle(IBasePromise promise)
    {
        for (var i = 0; i < 60 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(1f / 60f);
        }
    }

    private void Reach(string step, int frames)
    {
        for (var i = 0; i < frames && Current != step; i++)
        {
            Host.Step(1f / 60f);
        }

        Assert.Equal(step, Current);
    }

    /// <summary>The step is current and its hint is on screen within two seconds.</summary>
    private TutorialStepView HintOf(string step)
    {
        Assert.Equal(step, Current);
        TutorialStepView? marker = null;
        for (var i = 0; i < 120 && marker == null; i++)
        {
            marker = Host.Listed<TutorialStepView>().FirstOrDefault(m => m.IsAlive && m.IsShowing && m.tutorialStepLink.GetPath() == TutorialMarkers.StepsFolder + step);
            Host.Step(1f / 60f);
        }

        Assert.True(marker != null, "the hint of " + step + " is not on screen");
        return marker;
    }

    private bool IsAt(string step) => !Tutorial.IsTutorialCompleted() && Current == step;

    /// <summary>The step is current, its hint is on screen, and a tap on what the hint marks leads to <paramref name="next"/>.</summary>
    private void TapHint(string step, string next, Action? afterTap = null)
    {
        var marker = HintOf(step);
        var target = marker.Transform.Parent!.Owner;
        if (target.GetComponent<Physics2DButton>() is { } world)
        {
            world.OnClick(target.Transform.Position);
        }
        else if (target.GetComponent<Button>() is { } button)
        {
            button.OnClick.Invoke();
        }
        else if (target.GetComponent<IPointerClickHandler>() is { } element)
        {
            element.OnPointerClick(new PointerEventData());
        }
        else if (target.GetComponentInParent<SupervisorButton>() is { } supervisor)
        {
            // The supervisor shown at the slot: tapping it fires the ability.
            supervisor.OnAbilityClick();
        }
        else if (target.GetComponentsInChildren<Physics2DButton>().FirstOrDefault() is { } inner)
        {
            inner.OnClick(inner.Transform.Position);
        }
        else
        {
            Assert.Fail("the hint of " + step + " marks " + target.Name + ", which cannot be tapped");
        }

        afterTap?.Invoke();

        for (var i = 0; i < 180 && !IsAt(next); i++)
        {
            Host.Step(1f / 60f);
        }

        Assert.True(IsAt(next), "after the tap on the hint of " + step + " the tutorial is at " + Current + (Tutorial.IsTutorialCompleted() ? " (completed)" : string.Empty) + ", not " + next);
    }
}
