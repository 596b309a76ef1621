using Engine;

namespace Plinth.Core;

/// <summary>A reference to a source of unlocker updates (<see cref="IUnlockerUpdater"/>).</summary>
[Serializable]
public sealed class UnlockerUpdater : InterfaceComponentField<IUnlockerUpdater>
{
    public UnlockerUpdater()
    {
    }

    public UnlockerUpdater(SceneObject? target)
        : base(target)
    {
    }
}
