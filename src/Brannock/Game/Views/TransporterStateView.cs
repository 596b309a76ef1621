using Brannock.Core;
using Engine;

namespace Brannock.Views;

/// <summary>An object of the ship's view shown or hidden by the ship's status.</summary>
[Serializable]
public sealed class TransporterStateView
{
    public List<BrannockTransporterStatus> states = [];

    public SceneObject? view;

    public bool Lists(BrannockTransporterStatus status) => states.Contains(status);
}
