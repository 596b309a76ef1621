/*
 * Adds an enabled flag, frame callbacks and routines to a component. OnEnable and OnDisable follow
 * from two inputs, the flag and the owner's activity: the Enabled setter handles the first and
 * HandleActivation, called by SceneObject, the second. Both go through RunEnable, which also
 * queues the first start. Routines are handed to the host's scheduler with this behaviour as their
 * owner.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A component with per-frame callbacks and routines. Callbacks run in creation order; a callback that throws is
/// logged and the frame goes on. Routines stop when the behaviour is destroyed or its object is deactivated.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            // The flag can be set in a constructor, before Attach has given an owner, hence the
            // null-tolerant access.
            OwnerOrNull?.Host.NoteSceneChange();
            if (value)
            {
                OwnerOrNull?.Host.MarkMayRun(this);
            }

            // Before waking or on an inactive object only the flag changes; HandleActivation reads
            // it when the object becomes active. Testing Awoken first also keeps Owner from
            // throwing on an unattached behaviour.
            if (IsDestroyed || !Awoken || !Owner.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                RunEnable();
            }
            else
            {
                // Unlike deactivation in HandleActivation, this leaves running routines alone.
                EngineHost.Invoke(this, static b => b.OnDisable());
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    internal bool Started { get; set; }

    // This behaviour's places in its host's lists of frame callbacks (-1: not in that list).
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;


    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Enabled is not tested: a disabled behaviour on an active object may start routines.
        if (IsDestroyed || !Owner.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on {this}: its object is inactive or destroyed.");
        }

        return Host.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Owner.Host.Routines.StopAll(this);

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnAppPause(bool paused)
    {
    }

    protected internal virtual void OnAppFocus(bool focused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    internal override void HandleActivation(bool active)
    {
        // A disabled behaviour gets neither callback when its object's activity changes.
        if (!_enabled)
        {
            return;
        }

        if (active)
        {
            RunEnable();
        }
        else
        {
            EngineHost.Invoke(this, static b => b.OnDisable());
            Host.Routines.StopAll(this);
        }
    }

    private void RunEnable()
    {
        EngineHost.Invoke(this, static b => b.OnEnable());
        // OnEnable runs on each activation, but a start is queued only while Started is false.
        if (!Started)
        {
            Host.QueueStart(this);
        }
    }
}
