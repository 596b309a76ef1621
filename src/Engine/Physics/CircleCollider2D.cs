using System.Numerics;

namespace Engine;

/// <summary>A circle of <see cref="Radius"/> (local units) around the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint) => ToLocal(worldPoint).LengthSquared() <= Radius * Radius;
}
