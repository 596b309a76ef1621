using Engine;

namespace Plinth.Core;

/// <summary>A reference to an affordability display (<see cref="IAffordableHandler"/>).</summary>
[Serializable]
public sealed class AffordableHandler : InterfaceComponentField<IAffordableHandler>
{
    public AffordableHandler()
    {
    }

    public AffordableHandler(SceneObject? target)
        : base(target)
    {
    }
}
