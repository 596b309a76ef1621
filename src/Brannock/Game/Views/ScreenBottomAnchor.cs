using System.Numerics;
using Engine;

namespace Brannock.Views;

/// <summary>
/// Keeps its object at the bottom middle of the main camera's view, every frame after the camera has moved, so the
/// planet's area stays on screen while the factory column scrolls above it (wherever its view was placed).
/// </summary>
public class ScreenBottomAnchor : Behaviour
{
    private Camera? _camera;

    protected override void OnLateUpdate()
    {
        if (_camera is not { IsAlive: true })
        {
            _camera = Camera.Main;
            if (_camera == null)
            {
                return;
            }
        }

        var camera = _camera.Transform.Position;
        var position = new Vector3(camera.X, camera.Y - _camera.OrthographicSize, Transform.Position.Z);
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }
    }
}
