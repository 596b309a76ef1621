using System.Numerics;

namespace Engine;

/// <summary>A 2D shape that point queries can hit. It moves with its transform; only enabled colliders on active objects count.</summary>
[ListedByHost]
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }

    public SceneObject SceneObject => Owner;

    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected Vector2 ToLocal(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return new Vector2(local.X, local.Y) - Offset;
    }
}
