using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The UI of one host: draws the canvases after the world (a draw pass of order <see cref="DrawOrder"/>) and, as
/// the host's frame system, turns the sampled pointer into UI events before behaviours update. It installs itself
/// on a host the first time a canvas is enabled there (or on <see cref="For"/>). World texts draw in the world pass.
/// Events go to the top-most raycast target under the pointer: canvases by sort order, then depth-first sibling
/// order. Only graphics with <see cref="Graphic.RaycastTarget"/> on visible canvases count, and canvas groups with
/// blocking off let taps through, so a full-screen window that draws nothing over the world keeps world taps.
/// </summary>
public sealed class UISystem : IDrawPass, IFrameSystem
{
    public const int DrawOrder = 1000;

    private static readonly ConditionalWeakTable<EngineHost, UISystem> _systems = new();

    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<CanvasUnit> _drawUnits = new();
    private readonly PointerEventData _pointer = new();
    private long _sequence;
    private long _refreshedFrame = -1;

    // What the last refresh saw; while none of it moved, the trees are as that refresh left them.
    private long _refreshedChanges = -1;
    private int _refreshedWidth;
    private int _refreshedHeight;
    private ITextMeasurer? _refreshedMeasurer;
    private int _refreshedMeasurerVersion;
    private int _refreshedMeasurerCoverage;
    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _selected;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _pressActive;

    private UISystem(EngineHost host)
    {
        _host = host;
        host.AddDrawPass(this);
        host.AddFrameSystem(this);
    }

    /// <summary>The UI system of the current host, installed when missing.</summary>
    public static UISystem Current => For(EngineHost.RequireCurrent());

    public int Order => DrawOrder;

    /// <summary>Pixels a pressed pointer must move before a drag starts (and the press stops being a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer was over a raycast target at this frame's pointer phase.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The object selected by the last press (an input field has focus while selected), if it is still active.</summary>
    public SceneObject? Selected => _selected is { IsDestroyed: false, ActiveInHierarchy: true } ? _selected : null;

    public static UISystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        lock (_systems)
        {
            if (!_systems.TryGetValue(host, out var system))
            {
                system = new UISystem(host);
                _systems.Add(host, system);
            }

            return system;
        }
    }

    /// <summary>Installs the UI system on the host when it is not yet there.</summary>
    public static void EnsureInstalled(EngineHost host) => For(host);

    /// <summary>The top-most raycast target under the screen point, or none.</summary>
    public Graphic? RaycastTop(Vector2 screenPosition)
    {
        RefreshIfNeeded();
        return RaycastTopNoRefresh(screenPosition);
    }

    /// <summary>Whether a tap at the screen point would stop at the UI.</summary>
    public bool IsOverUI(Vector2 screenPosition) => RaycastTop(screenPosition) != null;

    /// <summary>Makes the object the selected one, telling the old and new selection.</summary>
    public void SetSelected(SceneObject? obj)
    {
        var old = Selected;
        if (ReferenceEquals(old, obj))
        {
            _selected = obj;
            return;
        }

        _selected = obj;
        if (old != null)
        {
            Send<IDeselectHandler>(old, static (h, d) => h.OnDeselect(d));
        }

        if (obj != null && ReferenceEquals(_selected, obj))
        {
            Send<ISelectHandler>(obj, static (h, d) => h.OnSelect(d));
        }
    }

    void IDrawPass.Draw(IRenderer renderer)
    {
        RefreshIfChanged();
        foreach (var unit in _drawUnits)
        {
            unit.Tree.Emit(unit, renderer);
        }
    }

    void IFrameSystem.OnPointerPhase()
    {
        RefreshIfChanged();
        var input = _host.Input;
        var position = input.PointerPosition;
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        var hit = RaycastTopNoRefresh(position);
        var over = hit?.Owner;
        PointerOverUI = hit != null;
        _pointer.Position = position;
        _pointer.Delta = delta;
        _pointer.Camera = null;
        _pointer.PointerCurrentRaycast = over;
        _pointer.ScrollDelta = 0f;

        UpdateHover(over);
        if (input.PointerDown)
        {
            PressStarted(over, position);
        }

        if (_pressActive && (input.PointerHeld || input.PointerUp))
        {
            ProcessDrag(position, delta);
        }

        if (input.PointerUp && _pressActive)
        {
            PressEnded(over);
        }

        if (input.Scroll != 0f && over != null)
        {
            _pointer.ScrollDelta = input.Scroll;
            var target = FindHandler<IScrollHandler>(over);
            if (target != null)
            {
                Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
            }
        }
    }

    internal long NextSequence() => ++_sequence;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _host.NoteSceneChange();
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _host.NoteSceneChange();
        }
    }

    /// <summary>Finds the handler object for an event: the object itself or its nearest ancestor with an active handler.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.Owner))
            {
                return t.Owner;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                try
                {
                    call(handler, _pointer);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    private void PressStarted(SceneObject? over, Vector2 position)
    {
        _pressActive = true;
        _pointer.PressPosition = position;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = true;
        _pointer.UseDragThreshold = true;

        var selectTarget = FindHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectTarget, Selected))
        {
            SetSelected(selectTarget);
        }

        _pressed = FindHandler<IPointerDownHandler>(over);
        if (_pressed != null)
        {
            _pointer.PointerPress = _pressed;
            Send<IPointerDownHandler>(_pressed, static (h, d) => h.OnPointerDown(d));
        }

        _clickTarget = FindHandler<IPointerClickHandler>(over);
        _pressed ??= _clickTarget;
        _pointer.PointerPress = _pressed;
        _dragTarget = FindHandler<IDragHandler>(over);
        _pointer.PointerDrag = _dragTarget;
        if (_dragTarget != null)
        {
            Send<IInitializePotentialDragHandler>(_dragTarget, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void ProcessDrag(Vector2 position, Vector2 delta)
    {
        if (_dragTarget == null || _dragTarget.IsDestroyed)
        {
            return;
        }

        if (!_pointer.Dragging)
        {
            var moved = (position - _pointer.PressPosition).Length();
            if (moved < DragThreshold && (_pointer.UseDragThreshold || moved == 0f))
            {
                return;
            }

            _pointer.Dragging = true;
            Send<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));

            // The drag takes the press over: whoever was pressed hears the release now and gets no click.
            if (_pressed != null && !ReferenceEquals(_pressed, _dragTarget))
            {
                Send<IPointerUpHandler>(_pressed, static (h, d) => h.OnPointerUp(d));
                _pressed = null;
                _pointer.PointerPress = null;
            }

            _pointer.EligibleForClick = false;
        }

        if (delta != Vector2.Zero && _dragTarget is { IsDestroyed: false })
        {
            Send<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
        }
    }

    private void PressEnded(SceneObject? over)
    {
        _pressActive = false;
        if (_pressed != null)
        {
            Send<IPointerUpHandler>(_pressed, static (h, d) => h.OnPointerUp(d));
        }

        var clickHere = FindHandler<IPointerClickHandler>(over);
        if (_pointer.EligibleForClick && _clickTarget != null && ReferenceEquals(clickHere, _clickTarget))
        {
            Send<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }

        if (_pointer.Dragging && _dragTarget != null)
        {
            Send<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        }

        _pointer.Dragging = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pressed = null;
        _clickTarget = null;
        _dragTarget = null;
    }

    private void UpdateHover(SceneObject? over)
    {
        var old = _hovered is { IsDestroyed: false } ? _hovered : null;
        if (ReferenceEquals(old, over))
        {
            _hovered = over;
            return;
        }

        _hovered = over;
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (over != null && IsAncestorOrSelf(t, over.Transform))
            {
                break;
            }

            if (HasHandler<IPointerExitHandler>(t.Owner))
            {
                Send<IPointerExitHandler>(t.Owner, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var t = over?.Transform; t != null; t = t.Parent)
        {
            if (old != null && IsAncestorOrSelf(t, old.Transform))
            {
                break;
            }

            if (HasHandler<IPointerEnterHandler>(t.Owner))
            {
                Send<IPointerEnterHandler>(t.Owner, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    private static bool IsAncestorOrSelf(Transform candidate, Transform of)
    {
        for (var t = of; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, candidate))
            {
                return true;
            }
        }

        return false;
    }

    private void RefreshIfNeeded()
    {
        if (_refreshedFrame != _host.FrameCount)
        {
            RefreshIfChanged();
        }
    }

    /// <summary>
    /// Refreshes the trees and the drawing order unless nothing they read changed since the last refresh: the pointer
    /// phase usually finds the trees as the last frame's drawing left them, and a still UI skips both.
    /// </summary>
    private void RefreshIfChanged()
    {
        _refreshedFrame = _host.FrameCount;
        var measurer = _host.Renderer.TextMeasurer;
        if (_host.SceneChanges == _refreshedChanges && _host.ScreenWidth == _refreshedWidth && _host.ScreenHeight == _refreshedHeight
            && ReferenceEquals(measurer, _refreshedMeasurer) && measurer.Version == _refreshedMeasurerVersion
            && measurer.Coverage == _refreshedMeasurerCoverage && !AnyTreeMarked())
        {
            return;
        }

        RefreshAll();
        SortVisibleUnits();

        // Taken after the refresh, whose own layout writes are part of what it saw.
        _refreshedChanges = _host.SceneChanges;
        _refreshedWidth = _host.ScreenWidth;
        _refreshedHeight = _host.ScreenHeight;
        _refreshedMeasurer = measurer;
        _refreshedMeasurerVersion = measurer.Version;
        _refreshedMeasurerCoverage = measurer.Coverage;
    }

    private bool AnyTreeMarked()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.Tree.HasMarks)
            {
                return true;
            }
        }

        return false;
    }

    private void RefreshAll()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                try
                {
                    canvas.Tree.Refresh();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    /// <summary>Collects the visible units of the active root canvases in drawing order, for drawing and for hit tests.</summary>
    private void SortVisibleUnits()
    {
        _drawUnits.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            foreach (var unit in canvas.Tree.Units)
            {
                if (unit.Visible)
                {
                    InsertSorted(unit);
                }
            }
        }
    }

    private Graphic? RaycastTopNoRefresh(Vector2 screen)
    {
        for (var i = _drawUnits.Count - 1; i >= 0; i--)
        {
            var unit = _drawUnits[i];
            if (!unit.Raycasts)
            {
                continue;
            }

            var hit = unit.Tree.Raycast(unit, screen, out _);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Stable insertion by (sort order, root enable order, depth-first position).</summary>
    private void InsertSorted(CanvasUnit unit)
    {
        var i = _drawUnits.Count;
        _drawUnits.Add(unit);
        while (i > 0 && Compare(_drawUnits[i - 1], unit) > 0)
        {
            _drawUnits[i] = _drawUnits[i - 1];
            i--;
        }

        _drawUnits[i] = unit;
    }

    private static int Compare(CanvasUnit a, CanvasUnit b)
    {
        var c = a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
        if (c != 0)
        {
            return c;
        }

        c = a.Tree.Root.EnableSequence.CompareTo(b.Tree.Root.EnableSequence);
        return c != 0 ? c : a.NodeStart.CompareTo(b.NodeStart);
    }
}
