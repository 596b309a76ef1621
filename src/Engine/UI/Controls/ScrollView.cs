/*
 * Turns pointer drags, wheel steps and leftover speed into changes of the content's anchored
 * position. The event handlers act at once, while OnLateUpdate runs the glide and spring-back,
 * measures speed during a drag and raises OnValueChanged. UpdateBounds stores both rects in the
 * viewport's local space and CalculateOffset compares those stored rects, so the bounds must be
 * refreshed before an offset is asked for. Drag, wheel and glide write through SetContentPosition,
 * which honours the axis flags; the normalized setters write the position directly.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (put a <see cref="RectMask"/> on the viewport to clip).
/// Dragging moves the content with the pointer; on release it keeps its speed and slows down
/// (<see cref="DecelerationRate"/> is the share of speed left after one second), and elastic content pulled past
/// an edge springs back. A drag that starts on a button inside the content takes the press over, so the button
/// gets no click. Motion runs in real time, so a paused game still scrolls.
/// </summary>
public class ScrollView : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    /// <summary>
    /// Pointer in viewport space and content position at the start of the drag; OnDrag measures
    /// from both.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    /// <summary>
    /// False until the first late update with content, so no speed or change is measured against an
    /// unset position.
    /// </summary>
    private bool _hasPrevious;
    private bool _dragging;
    private Rect _viewBounds;
    private Rect _contentBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's own rect when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic spring-back takes, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per unit of mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moved in a frame.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Only the speed is cleared: elastic content that is past an edge still springs back.
    /// </summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// A press halts gliding content even if it never becomes a drag.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var viewport = Viewport;
        // The out argument stores the pointer start as part of the test. If any check fails,
        // _dragging is not set here.
        if (Content == null || viewport == null || !IsActiveAndEnabled || !UIGeometry.TryScreenToLocal(viewport, eventData.Position, out _pointerStart))
        {
            return;
        }

        UpdateBounds();
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var viewport = Viewport;
        if (!_dragging || Content == null || viewport == null || !UIGeometry.TryScreenToLocal(viewport, eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        // Measured from the start of the drag rather than added up per event, so resistance
        // applied in one event does not build up in the next.
        var position = _contentStart + (local - _pointerStart);
        // The stored bounds belong to the content's current position, so the delta passed is the
        // step from there, not from the start of the drag.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly at the edge, which is the final result for clamped
        // content. Elastic content then gets part of the pull back: 100 units too far in a view
        // 200 wide ends about 43 units past the edge.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content == null || !IsActiveAndEnabled)
        {
            return;
        }

        UpdateBounds();

        // The wheel turned away from the user shows what is above: the content moves down.
        var amount = -eventData.ScrollDelta * ScrollSensitivity;
        // The vertical axis wins when both are enabled. With the default sensitivity, a wheel
        // delta of 1 moves the content 40 down, or 40 to the right when only horizontal scrolling
        // is left.
        var delta = Vertical ? new Vector2(0f, amount) : new Vector2(-amount, 0f);
        var position = Content.AnchoredPosition + delta;
        // Elastic content may be wheeled past its edge; the next late updates pull it back.
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Later OnDrag calls are ignored until a new drag begins, and enabling again does not
        // resume an old glide.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        var content = Content;
        if (content == null)
        {
            return;
        }

        var dt = Owner.Host.Time.UnscaledDeltaTime;
        UpdateBounds();
        // A zero delta asks how far the content is out of place where it stands, which also
        // catches content or a viewport that was resized.
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        // Skipped at rest and while the pointer holds the content; the dt check also keeps
        // SmoothDamp from dividing by zero.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = LayoutGroup.Get(offset, axis);
                var v = LayoutGroup.Get(velocity, axis);
                var p = LayoutGroup.Get(position, axis);
                // The spring takes precedence over inertia and works with Inertia off. Each axis
                // chooses for itself, so one can spring back while the other glides.
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    // Speeds under one unit per second are cut to zero so that the motion comes to
                    // an end.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, however many frames
                    // that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                velocity = LayoutGroup.With(velocity, axis, v);
                position = LayoutGroup.With(position, axis, p);
            }

            // Stops a glide at the edge, and also moves resting content back inside when only the
            // offset was nonzero.
            if (MovementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            Velocity = velocity;
            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f && _hasPrevious)
        {
            // Speed since the last late update, blended in to smooth out jitter: at 60 frames per
            // second each frame moves Velocity about a sixth of the way. The result is what the
            // content glides with after release.
            var current = (content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, current, MathF.Min(1f, dt * 10f));
        }

        // Compares with the last frame, so moves made by other code are reported too. The position
        // is stored after the event, so a move made by a listener raises no further event.
        if (_hasPrevious && content.AnchoredPosition != _previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }

        _previousPosition = content.AnchoredPosition;
        _hasPrevious = true;
    }

    /// <summary>
    /// Resistance curve that grows ever more slowly and stays below the view size, keeping the sign
    /// of the pull. A view without size yields zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Moves towards the target like a critically damped spring, carrying the speed between frames
    /// through the ref parameter. Needs dt above zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor avoids dividing by zero when Elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // On passing the target, the content lands exactly on it and the speed becomes zero, so it
        // does not swing around the edge.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }

    /// <summary>
    /// Content must not be null. An axis that is switched off keeps its current position, and the
    /// bounds are refreshed after a move so that they match it.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private void UpdateBounds()
    {
        var viewport = Viewport;
        var content = Content;
        if (viewport == null || content == null)
        {
            return;
        }

        _viewBounds = viewport.Rect;
        // System.Numerics multiplies row vectors, so this reads left to right: content space to
        // world, then world to viewport space.
        var m = content.LocalToWorld * viewport.WorldToLocal;
        var r = content.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        // Sorting the corners keeps min below max even when a negative scale flips the content.
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

        // Content smaller than the view behaves as if it were the view's size, grown around its pivot.
        var size = max - min;
        var pivot = content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            // With a view of 300 and content of 200, the missing 100 is split by the pivot: 50 on
            // each side at 0.5, but all of it below at a vertical pivot of 1, which keeps a short
            // list at the top.
            var diff = LayoutGroup.Get(_viewBounds.Size, axis) - LayoutGroup.Get(size, axis);
            if (diff > 0f)
            {
                min = LayoutGroup.With(min, axis, LayoutGroup.Get(min, axis) - (diff * LayoutGroup.Get(pivot, axis)));
                max = LayoutGroup.With(max, axis, LayoutGroup.Get(max, axis) + (diff * (1f - LayoutGroup.Get(pivot, axis))));
            }
        }

        _contentBounds = Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by the delta, would have to move back to be inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // The two edge tests cannot both hold, because UpdateBounds makes the content at least
            // as large as the view. A view starting at 0 with content starting at 20 gives -20.
            // The tolerance ignores rounding noise that would otherwise keep resting content
            // moving.
            if (min.X > _viewBounds.XMin + 0.001f)
            {
                offset.X = _viewBounds.XMin - min.X;
            }
            else if (max.X < _viewBounds.XMax - 0.001f)
            {
                offset.X = _viewBounds.XMax - max.X;
            }
        }

        if (Vertical)
        {
            if (min.Y > _viewBounds.YMin + 0.001f)
            {
                offset.Y = _viewBounds.YMin - min.Y;
            }
            else if (max.Y < _viewBounds.YMax - 0.001f)
            {
                offset.Y = _viewBounds.YMax - max.Y;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        // Content of 1000 in a view of 200 hides 800; when it starts 200 before the view, the
        // result is 200 / 800 = 0.25. Content that fits reports 0.
        var hidden = LayoutGroup.Get(_contentBounds.Size, axis) - LayoutGroup.Get(_viewBounds.Size, axis);
        if (hidden <= 0f)
        {
            return 0f;
        }

        return (LayoutGroup.Get(_viewBounds.Min, axis) - LayoutGroup.Get(_contentBounds.Min, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        var content = Content;
        if (content == null)
        {
            return;
        }

        UpdateBounds();
        var hidden = LayoutGroup.Get(_contentBounds.Size, axis) - LayoutGroup.Get(_viewBounds.Size, axis);
        // Inverse of GetNormalized: 0.25 with 800 hidden puts the content's start 200 before the
        // view's. Values outside 0..1 are clamped.
        var wantedMin = LayoutGroup.Get(_viewBounds.Min, axis) - (Math.Clamp(value, 0f, 1f) * MathF.Max(0f, hidden));
        var delta = wantedMin - LayoutGroup.Get(_contentBounds.Min, axis);
        if (delta != 0f)
        {
            // Works on an axis whose scrolling is switched off, and leaves Velocity as it is.
            content.AnchoredPosition = LayoutGroup.With(content.AnchoredPosition, axis, LayoutGroup.Get(content.AnchoredPosition, axis) + delta);
            UpdateBounds();
        }
    }
}
