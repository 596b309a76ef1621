using Engine;

namespace Plinth.Core;

/// <summary>A reference to the component that gives icons for links (<see cref="ILinkIconHandler"/>).</summary>
[Serializable]
public sealed class LinkIconHandler : InterfaceComponentField<ILinkIconHandler>
{
    public LinkIconHandler()
    {
    }

    public LinkIconHandler(SceneObject? target)
        : base(target)
    {
    }
}
