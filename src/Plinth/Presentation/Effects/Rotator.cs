using System.Numerics;
using Engine;

namespace Plinth.Utils.UI;

/// <summary>Turns its object about its forward axis at <see cref="speed"/> degrees a second of real time.</summary>
public class Rotator : Behaviour
{
    public float speed = 360f;

    protected override void OnUpdate()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Time.UnscaledDeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
