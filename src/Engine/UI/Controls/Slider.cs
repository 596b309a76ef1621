/*
 * Keeps one number within a range and mirrors it in the anchors of the fill and the handle.
 * Pointer input goes through SetFromPointer to NormalizedValue and Value, and all value changes
 * end in Set, which limits the number, updates the visuals and then notifies. Range setters run
 * the current value through Set again. Set the range before the value, since a value is limited by
 * the range in force when it is assigned: 50 is stored as 1 while the range is still 0..1.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rect and a handle, both moved
/// by anchors inside their parents. A press or drag sets the value from the pointer while interactable; code can
/// always set it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // The current value is fitted to the new range, which can raise OnValueChanged. The
            // visuals need their own update because the fraction changes even when the value does
            // not: 5 is 0.5 of 0..10 but 0.25 of 0..20.
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched along the axis from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value along the axis.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, clamped to the range (and rounded when whole numbers are asked for).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A range with min above max works
        // too: 8 in 10..0 gives -2 / -10 = 0.2.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnPointerDown(eventData);
        // The base call records the press even when the slider is not interactable; only the value
        // change depends on this test.
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>A slider follows the pointer at once, without waiting for the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent, so the pointer is measured in the parent of the
        // handle, or else of the fill, to bring the handle to the pointer. The slider's own rect
        // is the fallback.
        var area = (_handleRect?.Parent ?? _fillRect?.Parent) as RectTransform ?? RectTransform;
        if (area == null || !UIGeometry.TryScreenToLocal(area, screen, out var local))
        {
            return;
        }

        var rect = area.Rect;
        var size = Axis == 0 ? rect.Width : rect.Height;
        if (size <= 0f)
        {
            return;
        }

        // With a left edge at -100 and a width of 200, a pointer at 50 gives 0.75, or 0.25 when
        // reversed. A pointer outside the area gives a value beyond 0..1, which NormalizedValue
        // clamps.
        var t = Axis == 0 ? (local.X - rect.XMin) / size : (local.Y - rect.YMin) / size;
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when min is greater than max. NaN
        // becomes the minimum.
        var v = float.IsNaN(value) ? _min : Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        // Value and visuals are updated before the event, so listeners see the new state.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect != null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            // At 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. Anchors on the other
            // axis are kept.
            var (from, to) = Reversed ? (1f - n, 1f) : (0f, n);
            min = LayoutGroup.With(min, axis, from);
            max = LayoutGroup.With(max, axis, to);
            if (min != _fillRect.AnchorMin || max != _fillRect.AnchorMax)
            {
                _fillRect.AnchorMin = min;
                _fillRect.AnchorMax = max;
            }
        }

        if (_handleRect != null)
        {
            // Both anchors get the same point, so the handle moves along the axis without being
            // stretched by its parent.
            var at = Reversed ? 1f - n : n;
            var min = LayoutGroup.With(_handleRect.AnchorMin, axis, at);
            var max = LayoutGroup.With(_handleRect.AnchorMax, axis, at);
            if (min != _handleRect.AnchorMin || max != _handleRect.AnchorMax)
            {
                _handleRect.AnchorMin = min;
                _handleRect.AnchorMax = max;
            }
        }
    }
}
