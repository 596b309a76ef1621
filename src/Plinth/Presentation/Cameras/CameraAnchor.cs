using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Keeps its object at a corner, an edge midpoint or the centre of the main camera's view, plus an offset in world
/// units, keeping its own z. On a screen of the aspect the template was laid out for (<see cref="aspect"/>) the
/// object stays where the template put it. It places the object only when the camera, its position, its size or the
/// screen's aspect has changed since the last placement.
/// </summary>
public class CameraAnchor : Behaviour
{
    public CameraAnchorType type = CameraAnchorType.UpperCenter;

    public Vector2 offset;

    /// <summary>The aspect the template was laid out for.</summary>
    public float aspect;

    private Camera? _cam;
    private Camera? _placedFor;
    private Vector3 _placedCameraPosition;
    private float _placedSize;
    private float _placedAspect;

    /// <summary>How many times the object was placed; a still camera places it once.</summary>
    public int Placements { get; private set; }

    protected override void OnLateUpdate()
    {
        if (_cam is not { IsAlive: true })
        {
            _cam = Camera.Main;
        }

        if (_cam == null)
        {
            return;
        }

        var cameraAspect = _cam.Aspect;
        if (cameraAspect == aspect)
        {
            return;
        }

        var cameraPosition = _cam.Transform.Position;
        var size = _cam.OrthographicSize;
        if (ReferenceEquals(_placedFor, _cam) && cameraPosition == _placedCameraPosition && size == _placedSize && cameraAspect == _placedAspect)
        {
            return;
        }

        _placedFor = _cam;
        _placedCameraPosition = cameraPosition;
        _placedSize = size;
        _placedAspect = cameraAspect;
        Placements++;
        Place(cameraPosition, size * cameraAspect, size);
    }

    private void Place(Vector3 camera, float ex, float ey)
    {
        var column = (int)type % 3;
        var row = (int)type / 3;
        var x = camera.X + offset.X + (column == 0 ? -ex : column == 2 ? ex : 0f);
        var y = camera.Y + offset.Y + (row == 0 ? ey : row == 2 ? -ey : 0f);
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
    }
}
