using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// A path laid out as the direct children of the route's object, in child order. The points are taken once, when the
/// route first has children to take, and then kept: moving a point moves the route, but children added or removed
/// later are not seen. Angles are taken in the plane of x and y.
/// </summary>
public class Route : Behaviour
{
    private readonly List<Transform> _points = new();

    /// <summary>The point at <paramref name="time"/> (held to 0..1) of the straight way from the first point to the last.</summary>
    public Vector3 Evaluate(float time) => Vector3.Lerp(GetStartPoint(), GetEndPoint(), Math.Clamp(time, 0f, 1f));

    /// <summary>The point at <paramref name="time"/> (held to 0..1) of the segment from point <paramref name="index"/> to the next; the first point for an index that starts no segment.</summary>
    public Vector3 Evaluate(float time, int index)
    {
        if (!IsValidStartIndex(index))
        {
            return GetStartPoint();
        }

        return Vector3.Lerp(_points[index].Position, _points[index + 1].Position, Math.Clamp(time, 0f, 1f));
    }

    /// <summary>The first point; the route's own position while it has none.</summary>
    public Vector3 GetStartPoint()
    {
        Fill();
        return _points.Count == 0 ? Transform.Position : _points[0].Position;
    }

    /// <summary>The last point; the route's own position while it has none.</summary>
    public Vector3 GetEndPoint()
    {
        Fill();
        return _points.Count == 0 ? Transform.Position : _points[^1].Position;
    }

    public Vector3 GetScale(int index)
    {
        IsValidStartIndex(index);
        return Vector3.One;
    }

    /// <summary>The heading of the way from the start point to the end point, less 90 degrees.</summary>
    public float GetLookAngle() => GeometryHelper.LookRotation2D(Flat(GetEndPoint()), Flat(GetStartPoint()), -90f);

    /// <summary>The heading of the segment from point <paramref name="index"/> to the next, less 90 degrees; 0 for an index that starts no segment.</summary>
    public float GetLookAngle(int index)
    {
        if (!IsValidStartIndex(index))
        {
            return 0f;
        }

        return GeometryHelper.LookRotation2D(Flat(_points[index + 1].Position), Flat(_points[index].Position), -90f);
    }

    protected override void OnCreate() => Fill();

    private static Vector2 Flat(Vector3 position) => new(position.X, position.Y);

    private void Fill()
    {
        if (_points.Count > 0)
        {
            return;
        }

        foreach (var child in Transform.Children)
        {
            _points.Add(child);
        }
    }

    private bool IsValidStartIndex(int index)
    {
        Fill();
        if (index >= 0 && index + 1 < _points.Count)
        {
            return true;
        }

        EngineLog.LogWarning($"Cannot evaluate route with start index: <b>{index}</b>. Only <b>{_points.Count}</b> specified!");
        return false;
    }
}
