using Engine;

namespace Plinth.Core;

/// <summary>A reference to a text widget (<see cref="IText"/>).</summary>
[Serializable]
public sealed class GenericText : InterfaceComponentField<IText>
{
    public GenericText()
    {
    }

    public GenericText(SceneObject? target)
        : base(target)
    {
    }
}
