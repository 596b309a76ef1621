/*
 * Fills a quest row through SetUpRow and, for a quest on cooldown, follows the clock so that each
 * tick rewrites the time left. The tick that finds the cooldown over stops following and sets the
 * row up again from the same value; disabling the row also stops it.
 */
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>A quest row; while the quest is on cooldown it counts the time left down once a second.</summary>
public class QuestView : BaseProgressView<QuestConfig, QuestData>
{
    public RichText? cooldownText;

    public IWindowsManager? windowsManager;

    private readonly ClockTicks _ticks;
    private readonly Action<(QuestConfig, QuestData)> _onClaim;

    public QuestView()
    {
        _ticks = new ClockTicks(Now_OnValueChanged);
        _onClaim = value => Claim(value, static (tracker, id) => tracker.ClaimQuestReward(id), static tracker => tracker.GetQuests());
    }

    /// <summary>Whether the row follows the clock for its countdown.</summary>
    public bool CountingDown => _ticks.Following;

    public void Now_OnValueChanged(long time)
    {
        var (config, data) = Value;
        if (config == null || data == null)
        {
            return;
        }

        if (data.GetStatus(config, time) == ProgressItemStatus.OnCooldown)
        {
            if (cooldownText != null)
            {
                // Both are in seconds: an unlock at 1000 seen at 940 leaves 60. A negative rest
                // shows as blank text.
                var left = data.unlockTimestamp - time;
                cooldownText.Text = left < 0 ? string.Empty : left.ToTimerString();
            }

            return;
        }

        _ticks.Leave();
        SetUpRow(Value);
    }

    protected override void OnSetUp((QuestConfig, QuestData) value)
    {
        var status = SetUpRow(value);
        windowsManager = AppAccess.Current()?.GetModule<IWindowsManager>();
        // Rows can be set up repeatedly; removing before adding keeps one subscription, so one
        // click claims once.
        OnClaimClicked -= _onClaim;
        OnClaimClicked += _onClaim;
        if (status != ProgressItemStatus.OnCooldown)
        {
            _ticks.Leave();
            return;
        }

        // Writes the countdown at once instead of leaving old text until a tick; without an app
        // clock, system UTC time stands in.
        Now_OnValueChanged(AppAccess.Current()?.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        _ticks.Follow();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _ticks.Leave();
    }
}
