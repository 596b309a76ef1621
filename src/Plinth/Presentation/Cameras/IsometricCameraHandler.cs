using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Holds where the main camera should be: its kinds move the handler's own position in response to the pointer,
/// and the late step of every frame copies that position to the camera. Nothing moves before the application's
/// modules are up; a press the user interface takes starts no gesture.
/// </summary>
public abstract class IsometricCameraHandler : Behaviour
{
    /// <summary>The orthographic size set once the application is up.</summary>
    public float cameraSize = 5f;

    private Vector3? _defaultPos;
    private bool _initialized;
    private bool _waitingForModules;

    protected Camera? Cam { get; private set; }

    /// <summary>The handler's own position at its first enabling.</summary>
    protected Vector3 DefaultPos => _defaultPos ?? Transform.Position;

    protected bool Dragging { get; set; }

    protected bool PointerDown { get; set; }

    /// <summary>Half the camera's view: centre at the origin, extents (aspect x size, size, 0).</summary>
    protected Bounds CameraBounds { get; private set; }

    protected IEventManager? EventManager { get; private set; }

    /// <summary>Whether the application's modules are up and <see cref="OnInit"/> has run.</summary>
    public bool IsInitialized => _initialized;

    public bool IsDragging => Dragging;

    /// <summary>The primary button went down this frame, and not over the user interface.</summary>
    public bool IsPointerDown() =>
        EngineHost.RequireCurrent().Input.PointerDown && EventManager is not { IsPointerHandledByUI: true };

    public bool IsPointerUp() => EngineHost.RequireCurrent().Input.PointerUp;

    /// <summary>The pointer in view units.</summary>
    public Vector3 GetWorldPointer() =>
        Cam == null ? Vector3.Zero : new Vector3(ViewUnits.FromScreen(Cam, EngineHost.RequireCurrent().Input.PointerPosition), 0f);

    protected abstract void OnInit();

    /// <summary>
    /// Clamps into [min, max]; a range whose bounds have crossed (an allowed area smaller than the view) pins the
    /// value to its middle, so the view stays centred on the area instead of jumping between its two ends.
    /// </summary>
    protected static float ClampToRange(float value, float min, float max) =>
        min > max ? (min + max) / 2f : Math.Clamp(value, min, max);

    /// <summary>
    /// One frame of a glide whose speed dies down as e^(-damping x time): the distance factor for the frame's
    /// start speed, integrated over the frame, and the factor the speed keeps. Taken whole, a glide covers
    /// speed / damping whatever the frame rate.
    /// </summary>
    protected static (float Reach, float Decay) GlideStep(float damping, float deltaTime)
    {
        if (damping <= 0f)
        {
            return (deltaTime, 1f);
        }

        var decay = MathF.Exp(-damping * deltaTime);
        return ((1f - decay) / damping, decay);
    }

    /// <summary>The share of the way to a target that a follower at <paramref name="rate"/> a second covers in one frame.</summary>
    protected static float FollowFactor(float rate, float deltaTime) => rate <= 0f ? 0f : 1f - MathF.Exp(-rate * deltaTime);

    protected override void OnEnable()
    {
        Cam = Camera.Main;
        _defaultPos ??= Transform.Position;
        if (!_waitingForModules)
        {
            // Enabled again before the modules are up, the handler still initialises once.
            _waitingForModules = true;
            App.WaitForState(AppState.ModulesInitialized, Initialize);
        }
        if (Cam != null)
        {
            RecalculateBounds();
        }
    }

    protected override void OnLateUpdate()
    {
        if (EnsureCamera())
        {
            Cam!.Transform.Position = Transform.Position;
        }
    }

    /// <summary>
    /// The main camera, looked up again while there is none (a handler enabled before its scene's camera exists
    /// finds it later) and kept while it lives. A camera found after start-up gets the handler's size.
    /// </summary>
    protected bool EnsureCamera()
    {
        if (Cam is { IsAlive: true })
        {
            return true;
        }

        Cam = Camera.Main;
        if (Cam == null)
        {
            return false;
        }

        if (_initialized)
        {
            Cam.OrthographicSize = cameraSize;
        }

        RecalculateBounds();
        OnCameraFound();
        return true;
    }

    /// <summary>A camera was found after the handler was enabled.</summary>
    protected virtual void OnCameraFound()
    {
    }

    protected void RecalculateBounds()
    {
        if (Cam != null)
        {
            CameraBounds = new Bounds(Vector3.Zero, new Vector3(2f * Cam.Aspect * Cam.OrthographicSize, 2f * Cam.OrthographicSize, 0f));
        }
    }

    private void Initialize()
    {
        _waitingForModules = false;
        if (!IsAlive)
        {
            return;
        }

        if (Cam != null)
        {
            Cam.OrthographicSize = cameraSize;
        }

        RecalculateBounds();
        EventManager = AppAccess.Current()?.GetModule<IEventManager>();
        _initialized = true;
        OnInit();
    }
}
