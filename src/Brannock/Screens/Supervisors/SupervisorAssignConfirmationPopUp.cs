/*
 * Asks for confirmation before a shared supervisor is moved, and holds the caller's callback until
 * the player answers. Show opens the panel, stores the callback and fills in the icons;
 * OnAssignClick runs the callback, OnCancelClick drops it, and both close the panel.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Brannock.Screens;

/// <summary>
/// The panel inside the selection window that asks before a shared supervisor leaves the zone it works in: that
/// zone's icon, the supervisor's portrait, assign or cancel. It holds at most one pending assignment.
/// </summary>
public class SupervisorAssignConfirmationPopUp : Behaviour
{
    public Button? assignButton;

    public Button? cancelButton;

    public Image? supervisorIcon;

    public Image? zoneIcon;

    public LinkIconHandler zoneIconHandler = new();

    private Action? _onConfirm;
    private bool _bound;

    public bool HasPending => _onConfirm != null;

    public void Show(SharedSupervisorState state, Action onConfirm)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Show can come before OnCreate has run, so the buttons are bound from both places; _bound
        // keeps each listener single.
        Bind();
        Owner.SetActive(true);
        // A second Show replaces the pending callback, and the earlier one is never run.
        _onConfirm = onConfirm;
        if (zoneIconHandler.HasValue && state.assginedZone != null && zoneIconHandler.Value?.GetIcon(state.assginedZone) is { } zone)
        {
            zoneIcon.SetSpriteAsync(zone);
        }

        state.supervisor?.Load().Then(
            supervisor => supervisor.skin.Load().Then(
                skin =>
                {
                    // The portrait needs two loads in turn, supervisor and then skin, and the
                    // panel may be destroyed before they finish.
                    if (IsAlive)
                    {
                        supervisorIcon.SetSpriteAsync(skin.icon);
                    }
                },
                e => EngineLog.LogWarning("Supervisor portrait missing: " + e.Message)),
            e => EngineLog.LogWarning("Supervisor missing: " + e.Message));
    }

    public void OnAssignClick()
    {
        var confirm = _onConfirm;
        // Cleared before the call, so HasPending is already false inside the callback and a second
        // click cannot run it again.
        _onConfirm = null;
        confirm?.Invoke();
        Owner.SetActive(false);
    }

    public void OnCancelClick()
    {
        _onConfirm = null;
        Owner.SetActive(false);
    }

    protected override void OnCreate() => Bind();

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        assignButton?.OnClick.AddListener(OnAssignClick);
        cancelButton?.OnClick.AddListener(OnCancelClick);
    }
}
