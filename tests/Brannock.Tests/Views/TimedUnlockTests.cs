using System.Numerics;
using Brannock.Core;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Sdk.Ads;

namespace Brannock.Tests.Views;

/// <summary>
/// The shipped game's first factory slot behind a timed unlock (in the second zone), pressed on its factory's view:
/// the unlock is paid in credits and starts the wait the view counts down; the video button takes its share off the
/// wait for a rewarded ad, the gems button skips what is left for the share of its price the wait still has, and the
/// factory is bought when the wait is over.
/// </summary>
[Collection("Host")]
public sealed class TimedUnlockTests : GameHostTest
{
    private readonly ManualDeviceClock _clock;

    public TimedUnlockTests()
        : this(new ManualDeviceClock())
    {
    }

    private TimedUnlockTests(ManualDeviceClock clock)
        : base(clock) => _clock = clock;

    [Fact]
    public void The_first_timed_slot_starts_its_wait_for_credits_a_video_shortens_it_gems_skip_the_rest_and_the_factory_is_bought()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var second = game.GetMainWorld().Value!.zones[1];
        game.Controller!.World.Funds.Add(second.Value!.unlockPrice.amount);
        Assert.Equal(PromiseState.Resolved, SettleWithin(game.UnlockZone(second)));
        SettleWithin(game.SetActiveZone(second), 300);
        RunUntil(() => game.Controller?.World.ActiveZone.Link.GetPath() == second.GetPath() && Stage() is { } stage && stage.GetFactory(game.Controller.World.ActiveZone.GetFactory(0)!) != null);
        var zone = game.Controller!.World.ActiveZone;
        zone.World.Funds.Add(new BigNumber(BigInteger.Pow(10, 30)));
        game.HardFunds.Add(new BigNumber(1000));
        var slot = zone.GetFactories().First(f => f.Unlocker.UnlockStatus.Value == UnlockStatus.Locked);
        foreach (var before in zone.GetFactories().TakeWhile(f => f != slot))
        {
            Assert.Equal(PromiseState.Resolved, SettleWithin(before.Purchase(payWithSoft: true)));
        }

        StepFrames(10);
        var unlocker = slot.Unlocker;
        var view = ((FactoryView)Stage().GetFactory(slot)!).unlocker!;
        Assert.True(view.Locked!.ActiveSelf);
        var credits = zone.World.Funds.Amount.Value.Value;

        Press(view.unlockButton!);
        Assert.Equal(UnlockStatus.IsUnlocking, unlocker.UnlockStatus.Value);
        Assert.Equal(credits - unlocker.UnlockPrice.amount.Value, zone.World.Funds.Amount.Value.Value);
        Assert.True(view.IsUnlocking!.ActiveSelf && !view.Locked.ActiveSelf);
        var wait = (long)unlocker.UnlockTimeTotal;
        Assert.Equal(TimeSpan.FromSeconds(wait).ToString(@"mm\:ss"), view.unlockTimer.Value!.Text);
        Assert.Equal("-" + TimeSpan.FromSeconds(unlocker.UnlockTimeToReduce).ToString(@"mm\:ss"), view.reduceTimeTxt.Value!.Text);

        // The video: its ad plays and lets the player go; the wait is shorter by the reduction.
        var left = unlocker.GetTimeTillUnlock();
        Press(view.reduceTimeButton!);
        Assert.True(RunUntilTrue(() => AdNetwork.Current.Surface?.Ad != null), "the video did not play");
        RunUntil(() => AdNetwork.Current.Surface is { SecondsLeft: <= 0d });
        AdNetwork.Current.Surface!.Close();
        RunUntil(() => unlocker.GetTimeTillUnlock() < left - 60);
        Assert.InRange(unlocker.GetTimeTillUnlock(), left - unlocker.UnlockTimeToReduce - 60, left - unlocker.UnlockTimeToReduce + 1);

        // Half way through what is left, the skip costs half its price.
        _clock.Advance(TimeSpan.FromSeconds(unlocker.GetTimeTillUnlock() - (wait / 2)));
        StepFrames(70);
        var gems = game.HardFunds.Amount.Value.Value;
        var skip = unlocker.SkipUnlockPrice.amount.Value;
        Press(view.skipTimeButton!);
        RunUntil(() => unlocker.UnlockStatus.Value == UnlockStatus.JustUnlocked);
        Assert.InRange(gems - game.HardFunds.Amount.Value.Value, (skip / 2) - 1, (skip / 2) + 1);

        var factoryView = (FactoryView)Stage().GetFactory(slot)!;
        Press(factoryView.purchaseButton!);
        RunUntil(() => slot.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    private static void Press(Component button) =>
        (button.Owner.GetComponent<Physics2DButton>() ?? button.Owner.GetComponentInChildren<Physics2DButton>()
            ?? throw new InvalidOperationException(button.Owner.Name + " has no world button")).OnClick(default);

    private bool RunUntilTrue(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            Host.Step(1f / 60f);
        }

        return condition();
    }

    private GameView Stage() =>
        Host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<GameView>(includeInactive: false)).Single();
}
