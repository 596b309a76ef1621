using Engine;

namespace Plinth.Core;

/// <summary>A reference to a particle effect (<see cref="IEffect"/>).</summary>
[Serializable]
public sealed class Effect : InterfaceComponentField<IEffect>
{
    public Effect()
    {
    }

    public Effect(SceneObject? target)
        : base(target)
    {
    }
}
