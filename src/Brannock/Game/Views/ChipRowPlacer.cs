using System.Numerics;
using Engine;

namespace Brannock.Views;

/// <summary>Keeps the chips of the game view's row in a line: each chip sits one step further along than the chip before it.</summary>
public class ChipRowPlacer : Behaviour
{
    public float spacing = -1f;

    protected override void OnEnable()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        var index = 0;
        foreach (var sibling in parent.Children)
        {
            if (ReferenceEquals(sibling, Transform))
            {
                break;
            }

            if (sibling.Owner.ActiveSelf && sibling.Owner.GetComponent<ChipRowPlacer>() != null)
            {
                index++;
            }
        }

        Transform.LocalPosition = new Vector3(index * spacing, 0f, 0f);
    }
}
