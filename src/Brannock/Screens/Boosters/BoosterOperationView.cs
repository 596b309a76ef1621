/*
 * Shows one row of a written-out multiplier calculation and keeps its countdown current. Init
 * subscribes to the game clock, set-up stores the row's data and fills the labels, and each clock
 * change then rewrites only the duration, until OnDestroy unsubscribes.
 */
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A row of the boosters calculation: sign, text and the time its booster has left, counting with the clock.</summary>
public class BoosterOperationView : ElementFor<BoosterSign>
{
    public const string ForeverKey = "#forever";

    public RichText? titleText;

    public RichText? durationText;

    public RichText? signText;

    private BoosterSign _operation;
    private IClock? _clock;

    public BoosterSign Operation => _operation;

    public override void Init()
    {
        base.Init();
        _clock = AppAccess.Current()?.Clock;
        if (_clock != null)
        {
            // Removing the handler first keeps a single subscription if Init runs again; a second
            // one would refresh the label twice per tick.
            _clock.Now.OnValueChanged -= OnTick;
            _clock.Now.OnValueChanged += OnTick;
        }
    }

    public override void Clear()
    {
        base.Clear();
        // The default value has an expiration time of 0, so ticks leave a cleared row alone.
        _operation = default;
    }

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(BoosterSign value)
    {
        _operation = value;
        Set(titleText, value.title);
        Set(signText, value.sign);
        RefreshDuration();
    }

    protected override void OnDestroy()
    {
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= OnTick;
        }
    }

    private static void Set(RichText? label, string? text)
    {
        if (label != null)
        {
            label.Text = text ?? string.Empty;
        }
    }

    private void OnTick(long now)
    {
        // Rows with no time (0) or an endless booster (-1) have nothing to count.
        if (_operation.expirationTime > 0)
        {
            RefreshDuration();
        }
    }

    private void RefreshDuration()
    {
        var time = _operation.expirationTime;
        // A time already passed shows as zero rather than negative, and so does a positive time
        // when there is no clock.
        var text = time > 0 ? Math.Max(0, _clock?.GetSecondsLeft(time) ?? 0).ToTimerString()
            : time == BoosterSign.Never ? AppLocalization.Current.GetText(ForeverKey)
            : string.Empty;
        Set(durationText, text);
    }
}
