/*
 * Drives an UnlockerView through an unlock and checks what it shows, what is charged and which
 * handlers it holds. The constructor gives each test its own unlocker and view; the test binds
 * them with View.Init, clicks the price buttons and moves AppClock forward to let the wait pass.
 * Confirm and Toast run frames until a window or message can be read. The subscription test swaps
 * in StubUnlocker and CountingStatus, whose listener counts show whether the view binds and
 * releases its handlers evenly.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

/// <summary>
/// A factory's unlock: 400 gold with an unlock discount of 0.25, a wait of 600 s, a skip for 200 gems and a reduction
/// of 300 s for 100 gems, through the economy's own unlocker and price kinds.
/// </summary>
[Collection("Host")]
public sealed class UnlockerViewTests : PriceTest
{
    private readonly Unlocker _unlocker;
    private readonly UnlockerParts _parts;

    public UnlockerViewTests()
    {
        var config = DataAsset.CreateInstance<UnlockerConfig>();
        config.price = Price("Prices/Gold", 400);
        config.skipUnlockPrice = Price("Prices/Gems", 200);
        config.unlockTimeReduction = new UnlockerConfig.TimeReduction { seconds = 300, price = Price("Prices/Gems", 100) };
        config.unlockDuration = 600;
        config.defaultStatus = UnlockStatus.Locked;
        // The discount is a fraction taken off the gold price: 400 × (1 - 0.25) = 300, the figure
        // the tests expect.
        _unlocker = new Unlocker(Link.Create<UnlockerLink>("Unlockers/Factory"), config, () => 0.25f);
        _parts = new UnlockerParts();
    }

    private UnlockerView View => _parts.View;

    [Fact]
    public void The_view_follows_the_unlock_through_its_states_with_countdown_bar_and_the_prices_that_will_be_charged()
    {
        View.Init(new Factory(_unlocker));
        Assert.Equal("locked wasUnlocked", _parts.ActiveStates());
        Assert.Equal("300", Shown(_parts.Unlock));
        Assert.Equal("-05:00", _parts.ReduceText.Text);
        // A clock tick while still locked must not write a time into the timer.
        AppClock.AddOffset(1);
        Assert.Equal(string.Empty, _parts.Timer.Text);

        // Exactly the discounted price is granted, so a balance of 0 after the click proves that
        // 300 was charged and not 400.
        Gold.Value!.Add(300);
        Click(_parts.Unlock);
        Assert.Equal(UnlockStatus.IsUnlocking, _unlocker.UnlockStatus.Value);
        Assert.Equal("isUnlocking wasUnlocked", _parts.ActiveStates());
        Assert.Equal("10:00", _parts.Timer.Text);
        Assert.Equal(0f, _parts.Bar.Value);
        Assert.Equal(0, Gold.Value.Amount.Value);
        Assert.Equal(("100", "200"), (Shown(_parts.Reduce), Shown(_parts.Skip)));

        // With 450 of 600 s left the skip costs 200 × 450 / 600 = 150. The reduction keeps its
        // full price of 100, since its whole 300 s can still be taken off.
        AppClock.AddOffset(150);
        Assert.Equal("07:30", _parts.Timer.Text);
        Assert.Equal(0.25f, _parts.Bar.Value);
        Assert.Equal(("100", "150"), (Shown(_parts.Reduce), Shown(_parts.Skip)));

        // With 150 s left the skip costs 200 × 150 / 600 = 50. The reduction can now take off only
        // half of its 300 s, so it costs half as well, 50.
        AppClock.AddOffset(300);
        Assert.Equal("02:30", _parts.Timer.Text);
        Assert.Equal(("50", "50"), (Shown(_parts.Reduce), Shown(_parts.Skip)));

        Gems.Value!.Add(50);
        Click(_parts.Skip);
        Assert.Equal(0, Gems.Value.Amount.Value);
        // Skipping stops at JustUnlocked, the one state in which wasUnlocked is off. The world
        // button has to be clicked to get from here to Unlocked.
        Assert.Equal("unlocked justUnlocked", _parts.ActiveStates());

        _parts.Complete.OnClick(Vector3.Zero);
        Assert.Equal(UnlockStatus.Unlocked, _unlocker.UnlockStatus.Value);
        Assert.Equal("unlocked wasUnlocked", _parts.ActiveStates());
        // Once unlocked, the clock no longer reaches the timer, so it keeps the last text written
        // during the wait.
        AppClock.AddOffset(60);
        Assert.Equal("02:30", _parts.Timer.Text);
    }

    [Fact]
    public void The_wait_ends_by_itself_and_a_reduction_pays_its_price()
    {
        View.Init(new Factory(_unlocker));
        Gold.Value!.Add(300);
        Gems.Value!.Add(100);
        Click(_parts.Unlock);

        // The reduction takes 300 s off the wait of 600 s, so 300 s remain.
        Click(_parts.Reduce);
        Assert.Equal(0, Gems.Value.Amount.Value);
        AppClock.AddOffset(1);
        Assert.Equal("04:59", _parts.Timer.Text);
        // One second later 301 of the 600 s are done, which is 0.5 + 1/600. The comparison uses
        // four decimals because the bar holds a float.
        Assert.Equal(0.5f + (1f / 600f), _parts.Bar.Value, 4);

        // The remaining 299 s run out and the state changes with the clock alone, without a click.
        AppClock.AddOffset(299);
        Assert.Equal("unlocked justUnlocked", _parts.ActiveStates());
    }

    [Fact]
    public void With_a_confirmation_window_the_unlock_asks_with_the_discounted_price_and_pays_only_on_yes()
    {
        // Set before the click: with a window assigned the button asks first, without one it pays
        // directly.
        View.unlockConfirmationWindow = Confirmation;
        View.Init(new Factory(_unlocker));
        // More gold than needed, so that a refusal leaves 1000 and a yes leaves 700, and neither
        // can be mistaken for a failed payment.
        Gold.Value!.Add(1000);

        Click(_parts.Unlock);
        var window = Confirm();
        Assert.Equal("300", Shown(PartsOf(window)));
        Assert.Equal("«purchase_confirmation_title»:300", window.message!.Text);
        // Closing the window counts as a no: the status stays Locked and no gold is taken.
        window.HandleCloseButtonClick();
        Settle();
        Assert.Equal(UnlockStatus.Locked, _unlocker.UnlockStatus.Value);
        Assert.Equal(1000, Gold.Value.Amount.Value);

        Click(_parts.Unlock);
        Click(PartsOf(Confirm()));
        Settle();
        Assert.Equal(UnlockStatus.IsUnlocking, _unlocker.UnlockStatus.Value);
        Assert.Equal(700, Gold.Value.Amount.Value);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void A_confirmed_unlock_that_cannot_be_paid_shows_no_gold_and_without_confirmation_a_failed_one_shows_nothing()
    {
        // Clicked before Init, when the view has no unlocker yet; this must pass without effect.
        Click(_parts.Unlock);
        View.Init(new Factory(_unlocker));
        // The balance holds no gold here, so the payment fails, and without a confirmation window
        // the view stays silent.
        Click(_parts.Unlock);
        Settle();
        Assert.Null(Manager.GetTopWindow());
        Assert.Equal("locked wasUnlocked", _parts.ActiveStates());

        // The same failed payment, now after a yes in the window, has to be reported by a toast.
        View.unlockConfirmationWindow = Confirmation;
        Click(_parts.Unlock);
        Click(PartsOf(Confirm()));
        Assert.Equal("«#nogold»", Toast());
        Assert.Equal(UnlockStatus.Locked, _unlocker.UnlockStatus.Value);
    }

    [Fact]
    public void The_skip_asks_with_what_it_will_charge_and_a_failed_payment_says_hard_currency_is_missing()
    {
        View.unlockConfirmationWindow = Confirmation;
        View.Init(new Factory(_unlocker));
        Gold.Value!.Add(300);
        Click(_parts.Unlock);
        Click(PartsOf(Confirm()));
        Settle();
        // Half of the wait is over, so the skip costs 200 × 300 / 600 = 100.
        AppClock.AddOffset(300);

        Click(_parts.Skip);
        var window = Confirm();
        Assert.Equal("100", Shown(PartsOf(window)));
        // Confirmed without any gems: the payment fails, the toast names the missing currency and
        // the wait goes on.
        Click(PartsOf(window));
        Assert.Equal("«#not_enough_hard_currency»", Toast());
        Settle();
        Assert.Equal(UnlockStatus.IsUnlocking, _unlocker.UnlockStatus.Value);

        // Exactly the price is granted, so ending at 0 shows that the charge equals what the
        // window showed.
        Gems.Value!.Add(100);
        Click(_parts.Skip);
        Click(PartsOf(Confirm()));
        Settle();
        Assert.Equal(UnlockStatus.JustUnlocked, _unlocker.UnlockStatus.Value);
        Assert.Equal(0, Gems.Value.Amount.Value);
    }

    [Fact]
    public void Repeated_updates_bind_every_handler_once_and_a_view_let_go_of_leaves_nothing_behind()
    {
        var status = new CountingStatus();
        var stub = new StubUnlocker(_unlocker, status);
        // The update source has to be set before Init for the view to subscribe to it; the other
        // tests leave it unset.
        View.updater.SceneObject = _parts.Updater.Owner;
        View.Init(new Factory(stub));
        // Each raise makes the view update again; if an update added handlers without removing the
        // old ones, the counts below would grow past 1.
        for (var i = 0; i < 3; i++)
        {
            _parts.Updater.Raise();
        }

        Assert.Equal(1, status.Listeners);
        Assert.Equal(1, _parts.Updater.Listeners);
        status.Set(UnlockStatus.JustUnlocked);
        // One click must complete the unlock once, which shows that the button's handler was not
        // bound again either.
        _parts.Complete.OnClick(Vector3.Zero);
        Assert.Equal(1, stub.Completions);

        // Binding another unlocker releases the first one's status. The update source belongs to
        // the view, so it is let go of only when the view is destroyed.
        View.Init(new Factory(_unlocker));
        Assert.Equal(0, status.Listeners);
        SceneObject.Destroy(View.Owner);
        Assert.Equal(0, _parts.Updater.Listeners);
    }

    /// <summary>
    /// Wraps the window's price view so that Shown and Click work on it. It finds the text and the
    /// button by the child names "Text" and "Buy", and the remaining parts are null, so only those
    /// two may be used.
    /// </summary>
    private static PriceParts PartsOf(ConfirmPurchaseWindow window) => new PriceParts(window.price!.Owner.Transform.Find("Text")!.Owner.GetComponent<TMPTextWrapper>()!, window.price.Owner.Transform.Find("Buy")!.Owner.GetComponent<ButtonWrapper>()!, null!, null!, null!, null!);

    /// <summary>The text of the toast shown within the next frames.</summary>
    private string? Toast()
    {
        // A result of null means no message is open; more than one open message makes
        // SingleOrDefault throw.
        Frames(3);
        var toast = Manager.GetWindowStack().OfType<PopUpMessage>().SingleOrDefault();
        return toast?.messageText?.Text;
    }

    private ConfirmPurchaseWindow Confirm()
    {
        // The window is not there right after the click, so frames have to pass first. The type
        // check is exact and fails on null, so a missing window shows up here and not later in the
        // test.
        Settle();
        return Assert.IsType<ConfirmPurchaseWindow>(Manager.GetTopWindow());
    }

    private sealed class Factory(IUnlocker unlocker) : IUnlockable
    {
        public IUnlocker Unlocker => unlocker;
    }

    /// <summary>The view with its state objects, texts, three price views, bar, world button and update source.</summary>
    private sealed class UnlockerParts
    {
        public UnlockerParts()
        {
            var root = new SceneObject("Unlocker");
            // The root stays inactive until each field below is set, so the view comes alive with
            // its parts in place.
            root.SetActive(false);
            View = root.AddComponent<UnlockerView>();
            View.locked = State(root, "locked");
            View.isUnlocking = State(root, "isUnlocking");
            View.unlocked = State(root, "unlocked");
            View.justUnlocked = State(root, "justUnlocked");
            View.wasUnlocked = State(root, "wasUnlocked");
            Timer = Text(root, "Timer");
            View.unlockTimer.SceneObject = Timer.Owner;
            ReduceText = Text(root, "Reduce text");
            View.reduceTimeTxt.SceneObject = ReduceText.Owner;
            Unlock = PriceView("Unlock");
            Reduce = PriceView("Reduce");
            Skip = PriceView("Skip");
            View.unlockButton = Unlock.View;
            View.reduceTimeButton = Reduce.View;
            View.skipTimeButton = Skip.View;
            var bar = new SceneObject("Bar");
            bar.Transform.SetParent(root.Transform);
            Bar = bar.AddComponent<BarStub>();
            View.timeBar.SceneObject = bar;
            var complete = new SceneObject("Complete");
            complete.Transform.SetParent(root.Transform);
            Complete = complete.AddComponent<Physics2DButton>();
            View.completeUnlockButton = Complete;
            // Kept outside the root and not given to the view here; a test that wants updates from
            // it has to assign it.
            var updater = new SceneObject("Updater");
            Updater = updater.AddComponent<UpdaterStub>();
            root.SetActive(true);
        }

        public UnlockerView View { get; }

        public TMPTextWrapper Timer { get; }

        public TMPTextWrapper ReduceText { get; }

        public PriceParts Unlock { get; }

        public PriceParts Reduce { get; }

        public PriceParts Skip { get; }

        public BarStub Bar { get; }

        public Physics2DButton Complete { get; }

        public UpdaterStub Updater { get; }

        /// <summary>
        /// Names the active state objects in a fixed order, so a whole state can be compared as one
        /// string. It reads each object's own flag, not that of its parents.
        /// </summary>
        public string ActiveStates() => string.Join(" ", new[] { View.locked, View.isUnlocking, View.unlocked, View.justUnlocked, View.wasUnlocked }
            .Where(s => s!.ActiveSelf).Select(s => s!.Name));

        private static SceneObject State(SceneObject root, string name)
        {
            var state = new SceneObject(name);
            state.Transform.SetParent(root.Transform);
            return state;
        }

        private static TMPTextWrapper Text(SceneObject root, string name)
        {
            var obj = SceneObject.CreateRect(name);
            obj.Transform.SetParent(root.Transform, worldPositionStays: false);
            var text = obj.AddComponent<TMPTextWrapper>();
            text.text = obj.AddComponent<Engine.UI.RichText>();
            return text;
        }
    }

    private sealed class BarStub : Behaviour, IProgressBar
    {
        /// <summary>
        /// Starts at -1, which no valid progress gives, so a bar that was never set differs from
        /// one set to 0.
        /// </summary>
        public float Value { get; private set; } = -1f;

        public void SetUp(float progressNormalized) => Value = progressNormalized;

        /// <summary>
        /// The cast prevents integer division, and a total of 0 gives an empty bar instead of
        /// dividing by zero.
        /// </summary>
        public void SetUp(int current, int total) => Value = total == 0 ? 0f : current / (float)total;
    }

    private sealed class UpdaterStub : Behaviour, IUnlockerUpdater
    {
        private Action? _handlers;

        /// <summary>
        /// Goes up on each add and down on each remove, matched or not, so a handler removed twice
        /// shows as a wrong count instead of passing unnoticed.
        /// </summary>
        public int Listeners { get; private set; }

        public event Action OnUnlockedShouldUpdate
        {
            add
            {
                _handlers += value;
                Listeners++;
            }

            remove
            {
                _handlers -= value;
                Listeners--;
            }
        }

        public void Raise() => _handlers?.Invoke();
    }

    /// <summary>A status that counts its listeners.</summary>
    private sealed class CountingStatus : IStatefulEvent<UnlockStatus>
    {
        /// <summary>
        /// Held apart from the event because an event with its own accessors has no backing field
        /// to invoke.
        /// </summary>
        private ValueHanlder<UnlockStatus>? _changed;

        public int Listeners { get; private set; }

        /// <summary>
        /// Starts in the middle of the wait, the state in which the view has the most to keep up to
        /// date.
        /// </summary>
        public UnlockStatus Value { get; private set; } = UnlockStatus.IsUnlocking;

        public event ValueHanlder<UnlockStatus>? OnValueChanged
        {
            add
            {
                _changed += value;
                Listeners++;
            }

            remove
            {
                _changed -= value;
                Listeners--;
            }
        }

        /// <summary>
        /// Subscriptions to this event are dropped: they are not counted and the handlers are never
        /// called.
        /// </summary>
        public event ValueDeltaHadnler<UnlockStatus>? OnValueChangedDelta
        {
            add
            {
            }

            remove
            {
            }
        }

        /// <summary>
        /// The value is stored before the handlers run, so they can read it from Value too. Setting
        /// the same value again still notifies.
        /// </summary>
        public void Set(UnlockStatus status)
        {
            Value = status;
            _changed?.Invoke(status);
        }
    }

    /// <summary>The real unlocker's prices and times with a status of the test's own, counting completions.</summary>
    private sealed class StubUnlocker(IUnlocker prices, CountingStatus status) : IUnlocker
    {
        public int Completions { get; private set; }

        public PriceLink UnlockPrice => prices.UnlockPrice;

        public PriceLink SkipUnlockPrice => prices.SkipUnlockPrice;

        public PriceLink ReduceUnlockTimePrice => prices.ReduceUnlockTimePrice;

        public event Action OnUnlockWaitTimeReduced
        {
            add
            {
            }

            remove
            {
            }
        }

        public event Action OnUnlockWaitTimeSkipped
        {
            add
            {
            }

            remove
            {
            }
        }

        public IStatefulEvent<UnlockStatus> UnlockStatus => status;

        public float UnlockTimeTotal => 600f;

        public long UnlockTimeToReduce => 300;

        public ILink Link => prices.Link;

        /// <summary>
        /// The three paid actions resolve at once with false, so no click on a price button can
        /// move the status.
        /// </summary>
        public IPromise<bool> Unlock() => Promise<bool>.Resolved(false);

        public IPromise<bool> SkipUnlockWaitTime() => Promise<bool>.Resolved(false);

        public IPromise<bool> ReduceUnlockWaitTime() => Promise<bool>.Resolved(false);

        public void CompleteUnlock()
        {
            Completions++;
            // The status is moved on as well, so the view sees the unlock finish. The enum needs
            // its namespace here because the property UnlockStatus hides its name.
            status.Set(Core.UnlockStatus.Unlocked);
        }

        public long GetTimeTillUnlock() => 300;

        public float GetTimeReductionDiscount() => 0f;

        public float GetSkipUnlockDiscount() => 0.5f;

        public float GetUnlockDiscount() => 0f;
    }
}
