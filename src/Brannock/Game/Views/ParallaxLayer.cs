using Engine;

namespace Brannock.Views;

/// <summary>A background layer that moves vertically at its own share of the camera's movement, within limits.</summary>
public class ParallaxLayer : Behaviour
{
    /// <summary>How far the layer moves per unit of camera height.</summary>
    public float speed;

    public float minY = float.MinValue;

    public float maxY = float.MaxValue;

    public float initialPosition;

    public void Init() => initialPosition = Transform.LocalPosition.Y;

    public void SetOffset(float offset)
    {
        var local = Transform.LocalPosition;
        var y = initialPosition + (speed * offset);
        Transform.LocalPosition = local with { Y = minY > maxY ? (minY + maxY) / 2f : Math.Clamp(y, minY, maxY) };
    }
}
