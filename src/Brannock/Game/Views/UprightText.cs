using System.Numerics;
using Engine;

namespace Brannock.Views;

/// <summary>Keeps a text above its turning parent and level, so a ship's cargo number reads the right way up on every heading.</summary>
public class UprightText : Behaviour
{
    public Vector3 offset;

    protected override void OnLateUpdate()
    {
        if (Transform.Parent is { } parent)
        {
            Transform.Position = parent.Position + offset;
            Transform.Rotation = Quaternion.Identity;
        }
    }
}
