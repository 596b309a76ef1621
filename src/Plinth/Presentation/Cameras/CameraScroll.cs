using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Scrolls the camera vertically between a bottom and a top limit and fits its size to the screen's aspect: the
/// half-height is <see cref="referenceHeight"/> while the half-width stays between <see cref="minWidth"/> and
/// <see cref="maxWidth"/>. Moving the finger up moves the world up; after the finger lifts the camera glides on and
/// slows down by <see cref="damping"/>. Speeds are per second, so a glide covers the same distance at any frame rate.
/// </summary>
public class CameraScroll : IsometricCameraHandler
{
    /// <summary>Set as the tap position once a gesture has passed its threshold, so it stays passed until the gesture ends.</summary>
    private const float PassedThreshold = 1.7014117e38f;

    /// <summary>Below this speed, in world units a second, a glide has ended.</summary>
    private const float RestSpeed = 1e-4f;

    public float damping = 1f;

    public float maxWidth = 5f;

    public float minWidth = 5f;

    public float referenceHeight = 5f;

    public float topPadding = 5f;

    public float bottomPadding = 5f;

    /// <summary>Vertical distance in view units (not squared) before a gesture scrolls.</summary>
    public float scrollStartThresholdDistance = 0.1f;

    /// <summary>How fast the scroll speed follows the finger's, a second.</summary>
    public float scrollSpeed = 10f;

    private ICameraLimitHandler? _limitHandler;
    private float _prevAspect;
    private float _prevScrollPos;
    private float _tapPosition;

    /// <summary>World units a second.</summary>
    public float DragVelocity { get; private set; }

    public void AdjustAspect()
    {
        if (Cam == null)
        {
            return;
        }

        var aspect = Cam.Aspect;
        if (aspect > maxWidth / referenceHeight)
        {
            Cam.OrthographicSize = maxWidth / aspect;
        }
        else if (aspect < minWidth / referenceHeight)
        {
            Cam.OrthographicSize = minWidth / aspect;
        }
        else
        {
            Cam.OrthographicSize = referenceHeight;
        }

        _prevAspect = aspect;
    }

    /// <summary>
    /// Keeps the view's bottom edge at or above the bottom point plus <see cref="bottomPadding"/> and its top edge at
    /// or below <see cref="topPadding"/>; a strip lower than the view pins the view to the strip's middle.
    /// </summary>
    public float GetClampedPositionY(float y)
    {
        var size = Cam?.OrthographicSize ?? 0f;
        var bottom = _limitHandler?.GetBottomPoint() ?? 0f;
        return ClampToRange(y, bottom + bottomPadding + size, topPadding - size);
    }

    /// <summary>
    /// Sets where the world ends (none: at 0) in place of a handler found on the object, and brings the camera back
    /// within the new limits at once, so a view that changes the world's extent (a new zone) scrolls exactly over it.
    /// </summary>
    public void SetLimitHandler(ICameraLimitHandler? handler)
    {
        _limitHandler = handler;
        var position = Transform.Position;
        Transform.Position = position with { Y = GetClampedPositionY(position.Y) };
    }

    public void Move(float delta)
    {
        if (delta != 0f)
        {
            var position = Transform.Position;
            Transform.Position = position with { Y = GetClampedPositionY(position.Y + delta) };
        }
    }

    protected override void OnInit()
    {
        AdjustAspect();
        _limitHandler ??= GetComponent<ICameraLimitHandler>();
        var start = DefaultPos;
        Transform.Position = new Vector3(start.X, GetClampedPositionY(start.Y), start.Z);
    }

    protected override void OnCameraFound()
    {
        AdjustAspect();
        var position = Transform.Position;
        Transform.Position = position with { Y = GetClampedPositionY(position.Y) };
    }

    protected override void OnUpdate()
    {
        if (!EnsureCamera() || Cam == null)
        {
            return;
        }

        if (Cam.Aspect != _prevAspect)
        {
            AdjustAspect();
        }

        if (!IsInitialized)
        {
            return;
        }

        var deltaTime = Time.DeltaTime;
        if (!Dragging && IsPointerDown())
        {
            PointerDown = true;
            DragVelocity = 0f;
            _tapPosition = _prevScrollPos = GetWorldPointer().Y;
            Dragging = true;
        }

        if (PointerDown && IsPointerUp())
        {
            PointerDown = false;
        }

        if (Dragging)
        {
            var y = GetWorldPointer().Y;
            if (MathF.Abs(y - _tapPosition) >= scrollStartThresholdDistance && deltaTime > 0f)
            {
                DragVelocity = float.Lerp(DragVelocity, (_prevScrollPos - y) / deltaTime, FollowFactor(scrollSpeed, deltaTime));
                _tapPosition = PassedThreshold;
            }

            _prevScrollPos = y;
            if (IsPointerUp())
            {
                Dragging = false;
            }
            else
            {
                Move(DragVelocity * deltaTime);
                return;
            }
        }

        if (MathF.Abs(DragVelocity) < RestSpeed)
        {
            DragVelocity = 0f;
            return;
        }

        var (reach, decay) = GlideStep(damping, deltaTime);
        var step = DragVelocity * reach;
        DragVelocity *= decay;
        Move(step);
    }
}
