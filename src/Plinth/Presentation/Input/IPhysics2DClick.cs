using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// A world object that takes taps: a collider on <see cref="gameObject"/> itself (not on a child or parent) must be
/// under the pointer. Points are the pointer's world positions.
/// </summary>
public interface IPhysics2DClick
{
    /// <summary>Pressed by the current gesture and not yet released.</summary>
    bool IsPointerDown { get; set; }

    void OnClick(Vector3 point);

    void OnPointerDown(Vector3 point);

    void OnPointerUp(Vector3 point);

    /// <summary>The object whose own collider must be hit.</summary>
    SceneObject gameObject { get; }
}
