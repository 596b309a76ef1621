using Engine;

namespace Plinth.Core;

/// <summary>A reference to a picture (<see cref="IImage"/>).</summary>
[Serializable]
public sealed class GenericImage : InterfaceComponentField<IImage>
{
    public GenericImage()
    {
    }

    public GenericImage(SceneObject? target)
        : base(target)
    {
    }
}
