using Engine;

namespace Plinth.Core;

/// <summary>A reference to a button (<see cref="IButton"/>).</summary>
[Serializable]
public sealed class GenericButton : InterfaceComponentField<IButton>
{
    public GenericButton()
    {
    }

    public GenericButton(SceneObject? target)
        : base(target)
    {
    }
}
