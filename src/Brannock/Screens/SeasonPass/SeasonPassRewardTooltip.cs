/*
 * Runs a small state machine that scales the tooltip's object in and out. Show places it, fills
 * its texts and enters Grow from any phase. OnUpdate then moves _t from 0 to 1, waits for a press,
 * and reads the same curve backwards before it deactivates the object. _t counts only in Grow and
 * Shrink and is reset as each begins.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// The stage's one reward tooltip: it grows in at the tapped reward, stays until the next press anywhere, then
/// shrinks away. A new tap restarts it.
/// </summary>
public class SeasonPassRewardTooltip : Behaviour
{
    public SceneObject? lockedState;

    public RichText? milestoneText;

    public RichText? descText;

    public AnimationCurve showCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float showTime = 0.5f;

    private Phase _phase;
    private float _t;

    private enum Phase
    {
        None,
        Grow,
        Wait,
        Shrink,
    }

    public bool Showing => _phase != Phase.None;

    public void Show(Vector3 position, RewardLink reward, int milestoneIndex, bool locked)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Transform.Position = position;
        Owner.SetActive(true);
        _phase = Phase.Grow;
        _t = 0f;
        Transform.LocalScale = Vector3.One * showCurve.Evaluate(0f);
        lockedState?.SetActive(locked);
        if (milestoneText != null)
        {
            milestoneText.Text = (milestoneIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (descText != null)
        {
            // Cleared first, so the previous reward's text does not show while this one loads or
            // if its load fails.
            descText.Text = string.Empty;
            reward.Load(r =>
            {
                if (IsAlive && r != null)
                {
                    descText.Text = AppLocalization.Current.GetText(r.GetDescription());
                }
            }, static _ => { });
        }
    }

    protected override void OnCreate() => Owner.SetActive(false);

    protected override void OnUpdate()
    {
        // The share of the animation one frame covers: 0.1 s of a 0.5 s showTime is 0.2, so about
        // five such frames finish it. A showTime of zero or less gives 1, which ends the phase in
        // one update.
        var step = showTime > 0f ? Time.UnscaledDeltaTime / showTime : 1f;
        switch (_phase)
        {
            case Phase.Grow:
                _t += step;
                if (_t >= 1f)
                {
                    Transform.LocalScale = Vector3.One;
                    _phase = Phase.Wait;
                }
                else
                {
                    Transform.LocalScale = Vector3.One * showCurve.Evaluate(_t);
                }

                break;
            case Phase.Wait:
                // Checked only in Wait, so the tap that opens the tooltip cannot close it while it
                // grows; a pointer still held when Grow ends does.
                if (EngineHost.Current?.Input is { } input && (input.PointerHeld || input.BackDown))
                {
                    _phase = Phase.Shrink;
                    _t = 0f;
                }

                break;
            case Phase.Shrink:
                _t += step;
                if (_t >= 1f)
                {
                    _phase = Phase.None;
                    Owner.SetActive(false);
                }
                else
                {
                    Transform.LocalScale = Vector3.One * showCurve.Evaluate(1f - _t);
                }

                break;
        }
    }
}
