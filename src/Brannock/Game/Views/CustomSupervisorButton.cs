using System.Numerics;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Brannock.Views;

/// <summary>
/// The station's supervisor button for portrait views: once the supervisor's view is placed it shows the portrait of
/// the supervisor's skin. The view hangs under the button's view point, so it moves and hides with its station.
/// </summary>
public class CustomSupervisorButton : SupervisorButton
{
    public override IPromise PlaceSupervisor(SupervisorLink link)
    {
        var result = Promise.Create();
        base.PlaceSupervisor(link).Then(() =>
        {
            if (View is { } placed && viewPosition != null)
            {
                var root = placed.GetRoot().Transform;
                root.SetParent(viewPosition, worldPositionStays: false);
                root.LocalPosition = Vector3.Zero;
                root.LocalScale = Vector3.One;
            }

            if (View is CustomSupervisorView custom && link.Value?.skin.Value is { } skin)
            {
                custom.SetIcon(skin.icon);
            }

            result.Resolve();
        });
        return result;
    }
}
