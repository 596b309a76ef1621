using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Pans the camera in two dimensions inside <see cref="bounds"/> (only its extents count: the area is centred on the
/// world origin). The world under the finger follows it once the camera has caught up; after the finger lifts the
/// camera glides on and slows down by <see cref="damping"/>. Speeds are per second, so a glide covers the same
/// distance at any frame rate.
/// </summary>
public class CameraDrag : IsometricCameraHandler
{
    /// <summary>Below this speed, in world units a second, a glide has ended.</summary>
    private const float RestSpeed = 1e-4f;

    public float damping = 1f;

    public Bounds bounds = new(Vector3.Zero, Vector3.One);

    /// <summary>Compared with the squared travel from the press point, in view units.</summary>
    public float dragStartThresholdDistance = 0.1f;

    /// <summary>How fast the camera catches up with the finger, a second.</summary>
    public float dragSpeed = 20f;

    private Vector3 _pressedScreenPoint;
    private Vector3 _pressedPoint;

    /// <summary>World units a second.</summary>
    public Vector3 DragVelocity { get; private set; }

    public Vector3 GetClampedPosition(Vector3 position)
    {
        var view = CameraBounds.Extents;
        var area = bounds.Extents;
        return new Vector3(
            ClampToRange(position.X, view.X - area.X, area.X - view.X),
            ClampToRange(position.Y, view.Y - area.Y, area.Y - view.Y),
            Transform.Position.Z);
    }

    public void Move(Vector3 delta)
    {
        if (delta != Vector3.Zero)
        {
            Transform.Position = GetClampedPosition(Transform.Position + delta);
        }
    }

    protected override void OnInit()
    {
    }

    protected override void OnDisable() => Dragging = false;

    protected override void OnUpdate()
    {
        if (!IsInitialized)
        {
            return;
        }

        var deltaTime = Time.DeltaTime;
        if (!Dragging && IsPointerDown())
        {
            DragVelocity = Vector3.Zero;
            PointerDown = true;
            _pressedScreenPoint = GetWorldPointer();
            _pressedPoint = Transform.Position;
            Dragging = true;
        }

        if (PointerDown && IsPointerUp())
        {
            PointerDown = false;
        }

        if (!Dragging)
        {
            Glide(deltaTime);
            return;
        }

        var old = Transform.Position;
        var travel = _pressedScreenPoint - GetWorldPointer();
        if (travel.LengthSquared() >= dragStartThresholdDistance)
        {
            var target = GetClampedPosition(_pressedPoint + travel);
            Transform.Position = Vector3.Lerp(Transform.Position, target, FollowFactor(dragSpeed, deltaTime));
        }

        if (deltaTime > 0f)
        {
            DragVelocity = (Transform.Position - old) / deltaTime;
        }

        if (IsPointerUp())
        {
            Dragging = false;
        }
    }

    private void Glide(float deltaTime)
    {
        if (DragVelocity.LengthSquared() < RestSpeed * RestSpeed)
        {
            DragVelocity = Vector3.Zero;
            return;
        }

        var (reach, decay) = GlideStep(damping, deltaTime);
        var step = DragVelocity * reach;
        DragVelocity *= decay;
        Move(step);
    }
}
