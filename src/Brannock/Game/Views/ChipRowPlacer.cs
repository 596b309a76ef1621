using System.Numerics;
using Engine;

namespace Brannock.Views;

/// <summary>Keeps the chips of the game view's row in a line: each shown chip sits one step further along than the shown chip before it.</summary>
public class ChipRowPlacer : Behaviour
{
    public float spacing = -1f;

    protected override void OnLateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        // An index walk: this runs every frame, and the list's enumerator through its interface would be allocated.
        var index = 0;
        var siblings = parent.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            var sibling = siblings[i];
            if (ReferenceEquals(sibling, Transform))
            {
                break;
            }

            if (sibling.Owner.ActiveSelf && sibling.Owner.GetComponent<ChipRowPlacer>() != null)
            {
                index++;
            }
        }

        var place = new Vector3(index * spacing, 0f, 0f);
        if (Transform.LocalPosition != place)
        {
            Transform.LocalPosition = place;
        }
    }
}
