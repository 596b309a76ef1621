using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Events;

/// <summary>
/// The world-input module. Each frame a press of the primary pointer presses the registered world object under it
/// (found by a point query into a fixed buffer of 8 colliders, highest layer first); the release lifts every object
/// pressed since the last release and, when the pointer has not travelled, clicks the object under it if that one
/// was pressed. A tap that the user interface takes reaches nothing in the world.
/// </summary>
[RegisteredModule]
[DefaultModule]
[DisallowCustomModuleBehaviours]
public class EventsManager : BehaviourModule, IEventManager
{
    /// <summary>Compared with the squared travel of the pointer in view units: at or above it a release is a drag.</summary>
    public const float DRAG_THRESHOLD = 0.1f;

    private static readonly Comparison<IPhysics2DClick> _highestLayerFirst = static (a, b) => b.gameObject.Layer.CompareTo(a.gameObject.Layer);

    private readonly Collider2D[] _colliderBuffer = new Collider2D[8];
    private readonly List<IPhysics2DClick> _physics2DClickHandlers = new();
    private readonly List<IPhysics2DClick> _clickedHandlers = new();
    private readonly List<IPhysics2DClick> _releasedHandlers = new();
    private Camera? _cam;
    private Vector2 _clickScreenPoint;

    /// <summary>On the desktop there are no touches: the one pointer decides.</summary>
    public bool IsPointerHandledByUI => EventSystem.IsPointerOverUI();

    /// <summary>The registered objects, highest layer first.</summary>
    public IReadOnlyList<IPhysics2DClick> Handlers => _physics2DClickHandlers;

    public void Register(IPhysics2DClick handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _physics2DClickHandlers.Add(handler);
        _physics2DClickHandlers.Sort(_highestLayerFirst);
    }

    public bool IsPhysics2DClicked() => _clickedHandlers.Count > 0;

    protected override void OnUpdate()
    {
        if (_cam is not { IsAlive: true })
        {
            _cam = Camera.Main;
        }

        if (_cam == null)
        {
            return;
        }

        var input = EngineHost.RequireCurrent().Input;
        if (input.PointerDown)
        {
            Press(input.PointerPosition);
        }

        if (input.PointerUp)
        {
            Release(input.PointerPosition);
        }
    }

    private void Press(Vector2 pointer)
    {
        var world = _cam!.ScreenToWorldPoint(pointer);
        _clickScreenPoint = ViewUnits.FromScreen(_cam, pointer);
        if (HitTest(world) is { } hit)
        {
            hit.IsPointerDown = true;
            _clickedHandlers.Add(hit);
            hit.OnPointerDown(world);
        }
    }

    private void Release(Vector2 pointer)
    {
        var world = _cam!.ScreenToWorldPoint(pointer);
        var travel = ViewUnits.FromScreen(_cam, pointer) - _clickScreenPoint;

        // The gesture's objects leave the pressed list before anyone is called, so a handler that throws cannot
        // leave a stale entry behind.
        _releasedHandlers.Clear();
        _releasedHandlers.AddRange(_clickedHandlers);
        _clickedHandlers.Clear();
        try
        {
            foreach (var handler in _releasedHandlers)
            {
                handler.OnPointerUp(world);
            }

            if (travel.LengthSquared() < DRAG_THRESHOLD && HitTest(world) is { IsPointerDown: true } hit)
            {
                hit.IsPointerDown = false;
                hit.OnClick(world);
            }
        }
        finally
        {
            // Every release ends the gesture's presses: a mark left on an object pressed here and released
            // elsewhere would let a later tap that merely ends on it click it.
            foreach (var handler in _releasedHandlers)
            {
                handler.IsPointerDown = false;
            }

            _releasedHandlers.Clear();
        }
    }

    /// <summary>The first registered object, highest layer first, whose own object has one of the colliders under the point.</summary>
    private IPhysics2DClick? HitTest(Vector3 world)
    {
        if (IsPointerHandledByUI)
        {
            return null;
        }

        var count = Physics2D.OverlapPoint(new Vector2(world.X, world.Y), _colliderBuffer);
        try
        {
            for (var h = 0; h < _physics2DClickHandlers.Count; h++)
            {
                var handler = _physics2DClickHandlers[h];
                var target = handler.gameObject;
                for (var i = 0; i < count; i++)
                {
                    if (ReferenceEquals(_colliderBuffer[i].SceneObject, target))
                    {
                        return handler;
                    }
                }
            }

            return null;
        }
        finally
        {
            Array.Clear(_colliderBuffer, 0, count);
        }
    }
}
