using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;

namespace Plinth.Utils.UI;

/// <summary>
/// Drives a pay-to-unlock object through its states: locked with its unlock price; unlocking with a countdown, a time
/// bar and two paid shortcuts (reduce the wait, skip it); just unlocked with a world button that completes the
/// unlock; unlocked. The view only follows the unlocker's status: the unlocker pays and changes it.
/// Every price it shows is what the unlocker will charge: the shortcuts carry the unlocker's own discounts, drawn
/// again at every clock tick while the wait runs, and the confirmation window shows the discounted amount. Without a
/// confirmation window link both the unlock and the skip pay at once.
/// </summary>
public class UnlockerView : Behaviour
{
    public const string NotEnoughHardCurrencyKey = "#not_enough_hard_currency";

    public SceneObject? locked;

    public SceneObject? isUnlocking;

    public SceneObject? unlocked;

    public SceneObject? justUnlocked;

    public SceneObject? wasUnlocked;

    public Physics2DButton? completeUnlockButton;

    public GenericText unlockTimer = new();

    public GenericText reduceTimeTxt = new();

    public PriceView? unlockButton;

    public PriceView? reduceTimeButton;

    public PriceView? skipTimeButton;

    public ProgressBar timeBar = new();

    public UnlockerUpdater updater = new();

    /// <summary>The confirmation window of the paid actions; may be empty.</summary>
    public WindowLink unlockConfirmationWindow = new();

    private readonly Following<IStatefulEvent<UnlockStatus>> _status;
    private readonly Following<IStatefulEvent<long>> _clock;
    private readonly Following<IUnlockerUpdater> _updater;
    private readonly Action _completeUnlock;
    private readonly Action _reduceTime;
    private readonly Action _skipTime;
    private readonly Action _unlock;
    private IUnlocker? _unlocker;
    private IUnlockable? _unlockable;

    public UnlockerView()
    {
        ValueHanlder<UnlockStatus> statusChanged = UpdateVisuals;
        ValueHanlder<long> tick = Now_OnValueChanged;
        _status = new Following<IStatefulEvent<UnlockStatus>>(s => s.OnValueChanged += statusChanged, s => s.OnValueChanged -= statusChanged);
        _clock = new Following<IStatefulEvent<long>>(now => now.OnValueChanged += tick, now => now.OnValueChanged -= tick);
        _completeUnlock = OnCompleteUnlockClick;
        _reduceTime = OnReduceTimeClick;
        _skipTime = OnSkipTimeClick;
        _unlock = OnUnlockClick;
        Action reinit = () =>
        {
            if (_unlockable != null)
            {
                Init(_unlockable);
            }
        };
        _updater = new Following<IUnlockerUpdater>(u => u.OnUnlockedShouldUpdate += reinit, u => u.OnUnlockedShouldUpdate -= reinit);
    }

    public SceneObject? Locked => locked;

    public SceneObject? IsUnlocking => isUnlocking;

    public SceneObject? Unlocked => unlocked;

    public IUnlocker? Unlocker => _unlocker;

    /// <summary>Binds the view to the unlockable's unlocker; may be called again at any time, and attaches every handler once.</summary>
    public void Init(IUnlockable unlockable)
    {
        ArgumentNullException.ThrowIfNull(unlockable);
        _unlockable = unlockable;
        _unlocker = unlockable.Unlocker;
        var unlocker = _unlocker;

        _status.Follow(unlocker.UnlockStatus);
        RenderShortcuts();
        if (reduceTimeTxt.Value is { } reduceText)
        {
            reduceText.Text = "-" + unlocker.UnlockTimeToReduce.ToTimerString();
        }

        unlockButton?.Init(unlocker.UnlockPrice, _unlock, unlocker.GetUnlockDiscount());
        if (completeUnlockButton != null)
        {
            completeUnlockButton.RemoveListener(_completeUnlock);
            completeUnlockButton.AddListener(_completeUnlock);
        }

        // Only a wait needs the clock: a view taken again for an unlocked slot lets it go.
        _clock.Follow(unlocker.UnlockStatus.Value != UnlockStatus.Unlocked ? AppAccess.Current()?.Clock?.Now : null);

        _updater.Follow(updater.HasValue ? updater.Value : null);
        UpdateVisuals(unlocker.UnlockStatus.Value);
    }

    protected override void OnDestroy()
    {
        _status.Follow(null);
        _clock.Follow(null);
        _updater.Follow(null);
    }

    private void UpdateVisuals(UnlockStatus status)
    {
        if (!IsAlive)
        {
            return;
        }

        locked?.SetActive(status == UnlockStatus.Locked);
        isUnlocking?.SetActive(status == UnlockStatus.IsUnlocking);
        unlocked?.SetActive(status is UnlockStatus.Unlocked or UnlockStatus.JustUnlocked);
        justUnlocked?.SetActive(status == UnlockStatus.JustUnlocked);
        wasUnlocked?.SetActive(status != UnlockStatus.JustUnlocked);

        // The countdown is drawn at once rather than at the next tick, so a wait that has just begun never shows
        // an empty or stale timer.
        if (status == UnlockStatus.IsUnlocking)
        {
            RefreshCountdown();
        }
    }

    private void Now_OnValueChanged(long now)
    {
        if (IsAlive && _unlocker?.UnlockStatus.Value == UnlockStatus.IsUnlocking)
        {
            RefreshCountdown();
        }
    }

    private void RefreshCountdown()
    {
        if (_unlocker == null)
        {
            return;
        }

        if (unlockTimer.Value is { } timer)
        {
            timer.Text = _unlocker.GetTimeTillUnlock().ToTimerString();
        }

        UpdateTimeBar();
        RenderShortcuts();
    }

    /// <summary>The shortcuts' prices as the unlocker will charge them now (their discounts follow the time left).</summary>
    private void RenderShortcuts()
    {
        if (_unlocker == null)
        {
            return;
        }

        reduceTimeButton?.Init(_unlocker.ReduceUnlockTimePrice, _reduceTime, _unlocker.GetTimeReductionDiscount());
        skipTimeButton?.Init(_unlocker.SkipUnlockPrice, _skipTime, _unlocker.GetSkipUnlockDiscount());
    }

    /// <summary>The elapsed share of the wait: 0 when it starts, 1 when it ends; a wait of no length is full.</summary>
    private void UpdateTimeBar()
    {
        if (_unlocker == null || !timeBar.HasValue || timeBar.Value is not { } bar)
        {
            return;
        }

        var total = _unlocker.UnlockTimeTotal;
        var progress = total > 0f ? 1f - (_unlocker.GetTimeTillUnlock() / total) : 1f;
        bar.SetUp(Math.Clamp(progress, 0f, 1f));
    }

    private void OnUnlockClick()
    {
        var unlocker = _unlocker;
        if (unlocker?.UnlockStatus.Value != UnlockStatus.Locked)
        {
            return;
        }

        if (!unlockConfirmationWindow.HasValue)
        {
            DoUnlock();
            return;
        }

        var discount = unlocker.GetUnlockDiscount();
        Confirm(Charged(unlocker.UnlockPrice, discount), () =>
        {
            if (unlocker.UnlockPrice.CanAfford(unlocker.GetUnlockDiscount()))
            {
                DoUnlock();
            }
            else
            {
                PopUpMessage.ShowNoGold();
            }
        });
    }

    private void DoUnlock() => _unlocker?.Unlock().Done(_ =>
    {
        UpdateTimeBar();
        if (_unlocker != null)
        {
            UpdateVisuals(_unlocker.UnlockStatus.Value);
        }
    });

    private void OnSkipTimeClick()
    {
        var unlocker = _unlocker;
        if (unlocker?.UnlockStatus.Value != UnlockStatus.IsUnlocking)
        {
            return;
        }

        if (!unlockConfirmationWindow.HasValue)
        {
            DoSkip(unlocker);
            return;
        }

        Confirm(Charged(unlocker.SkipUnlockPrice, unlocker.GetSkipUnlockDiscount()), () => DoSkip(unlocker));
    }

    private void DoSkip(IUnlocker unlocker) => unlocker.SkipUnlockWaitTime().Done(paid =>
    {
        if (paid)
        {
            UpdateVisuals(unlocker.UnlockStatus.Value);
        }
        else
        {
            // No source of real-money purchases is known to the framework, so there is no pack to suggest.
            PopUpMessage.ShowLocalized(NotEnoughHardCurrencyKey);
        }
    });

    private void OnReduceTimeClick() => _unlocker?.ReduceUnlockWaitTime();

    private void OnCompleteUnlockClick() => _unlocker?.CompleteUnlock();

    /// <summary>Asks the confirmation window about the price; <paramref name="onConfirmed"/> runs only on a yes.</summary>
    private void Confirm(PriceLink price, Action onConfirmed)
    {
        var windows = AppAccess.Current()?.GetModule<IWindowsManager>();
        if (windows == null)
        {
            EngineLog.LogError("UnlockerView on " + Owner.Name + " cannot ask for confirmation: the application has no windows module.");
            return;
        }

        windows.Show<ConfirmPurchaseWindow, PriceLink, bool>(price, unlockConfirmationWindow).Done(confirmed =>
        {
            if (confirmed)
            {
                onConfirmed();
            }
        });
    }

    /// <summary>A copy of the price whose amount is what paying it with the discount takes.</summary>
    private static PriceLink Charged(PriceLink price, float discount) => price.CloneWithAmount(FundsPrice.FinalPrice(price.amount, discount));
}
