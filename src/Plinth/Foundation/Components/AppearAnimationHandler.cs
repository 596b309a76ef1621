using Engine;

namespace Plinth.Core;

/// <summary>A reference to an appear animation (<see cref="IAppearAnimationHandler"/>).</summary>
[Serializable]
public sealed class AppearAnimationHandler : InterfaceComponentField<IAppearAnimationHandler>
{
    public AppearAnimationHandler()
    {
    }

    public AppearAnimationHandler(SceneObject? target)
        : base(target)
    {
    }
}
