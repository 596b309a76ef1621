/*
 * Draws a supervisor, or the empty slot, from a manager and link pair, and serves as the base for
 * lines that add buttons. OnSetUp fills in the name, level and timer at once, while the portrait
 * and the ability texts follow when their loads finish. The timer receives OnAbilityClick as its
 * callback, which activates the ability through the manager and sets the panel up again. Each
 * OnSetUp takes a new request number, by which late loads recognise that they are out of date.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The supervisor line of a station: portrait, name, level, the ability with its power and duration and the ability's
/// timer, or the empty-slot look when there is no supervisor.
/// </summary>
public class SupervisorInfoPanel : ElementFor<(ISupervisorsManager Manager, SupervisorLink? Link)>
{
    public const string NoManagerKey = "no_manager";
    public const string LevelKey = "#level";

    public Image? icon;

    public AbilityTimer? timer;

    public RichText? abilityDesc;

    public RichText? abilityDuration;

    public RichText? nameText;

    public RichText? levelText;

    public SceneObject? noManagerState;

    public SceneObject? validManagerState;

    public CanvasGroup? canvas;

    // A load that finishes after the panel was bound to another supervisor must not draw over it.
    private int _request;

    public override void Init()
    {
        base.Init();
        canvas ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
    }

    public void SetIconDimmed(bool dimmed)
    {
        if (icon != null)
        {
            // The colour tints the sprite: half grey darkens it at full opacity, and white
            // restores its own colours.
            icon.Color = dimmed ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
        }
    }

    public void SetManagerState(bool hasManager)
    {
        noManagerState?.SetActive(!hasManager);
        validManagerState?.SetActive(hasManager);
    }

    /// <summary>Only the slot's current supervisor uses its ability from here; the panel then shows the new state.</summary>
    public void OnAbilityClick()
    {
        var (manager, link) = Value;
        // A panel can show a supervisor other than the current one, but the manager only activates
        // the current one's ability, so a click on any other line must do nothing.
        if (manager == null || link == null || !Equals(link, manager.Current))
        {
            return;
        }

        var pair = Value;
        manager.ActivateCurrentAbility().Always(_ =>
        {
            // The activation may complete after the panel is destroyed.
            if (IsAlive)
            {
                SetUp(pair);
            }
        });
    }

    /// <summary>
    /// A click on the line itself does nothing; the ability is reached through the callback given
    /// to the timer.
    /// </summary>
    protected override void OnClicked()
    {
    }

    protected override void OnSetUp((ISupervisorsManager Manager, SupervisorLink? Link) value)
    {
        // Taken before the empty-slot return, so clearing the panel also cancels pending loads. If
        // request 4 is loading a portrait and the panel is bound again, _request becomes 5 and the
        // result of 4 is dropped.
        var request = ++_request;
        var (manager, link) = value;
        if (link == null || !link.HasValue)
        {
            SetText(nameText, Localization.GetText(NoManagerKey));
            SetManagerState(false);
            timer?.Clear();
            return;
        }

        SetManagerState(true);
        if (timer != null)
        {
            if (manager.TryGetAbility(link, out var state))
            {
                timer.Init(state, OnAbilityClick);
            }
            else
            {
                // A reused panel would otherwise keep the previous supervisor's timer.
                timer.Clear();
            }
        }

        var supervisor = link.Value;
        if (supervisor == null)
        {
            EngineLog.LogError("Supervisor " + link + " cannot be shown: it does not load.");
            return;
        }

        SetText(levelText, Localization.GetText(LevelKey, supervisor.level));
        // Shared supervisors show no level. The label is switched both ways because the same panel
        // may show either kind in turn.
        levelText?.Owner.SetActive(!supervisor.isShared);
        SetText(nameText, FullName(supervisor));
        supervisor.skin.Load().Then(
            skin =>
            {
                if (request == _request && IsAlive)
                {
                    icon.SetSpriteAsync(skin.icon);
                }
            },
            e => EngineLog.LogWarning("Supervisor portrait missing: " + e.Message));
        supervisor.ability.Load().Then(
            ability =>
            {
                if (request != _request || !IsAlive)
                {
                    return;
                }

                // Power and duration depend on the level, so they are read for this supervisor's
                // level once the ability has loaded.
                SetText(abilityDesc, Localization.GetText(ability.descriptionKey, ability.power.GetValue(supervisor.level)));
                SetText(abilityDuration, ability.duration.GetValue(supervisor.level).ToTimerString());
            },
            e => EngineLog.LogWarning("Supervisor ability missing: " + e.Message));
    }

    protected static ILocalizationManager Localization => AppLocalization.Current;

    protected static void SetText(RichText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static string FullName(Supervisor supervisor)
    {
        var name = Localization.GetText(supervisor.nameKey);
        // The last name is optional: without a key the first name stands alone, with no trailing
        // space.
        return string.IsNullOrEmpty(supervisor.lastNameKey) ? name : name + " " + Localization.GetText(supervisor.lastNameKey);
    }
}
