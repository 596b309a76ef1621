/*
 * Describes a box by centre and half-size, deriving its corners and full size on demand, so moving
 * Center carries both corners along. Nothing rejects negative sizes, which put Min above Max on
 * that axis.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box: a centre and the half-sizes (extents) along each axis.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size / 2f;
    }

    public Vector3 Center { get; set; }

    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        // Resizing keeps the centre, so both sides move: at centre 5, a size of 4 gives extent 2,
        // from 3 to 7.
        set => Extents = value / 2f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
