using Engine;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A reference to the roll animation of a random reward (<see cref="IRandomShopItemAnimation"/>).</summary>
[Serializable]
public sealed class RandomShopItemAnimationHandler : InterfaceComponentField<IRandomShopItemAnimation>
{
    public RandomShopItemAnimationHandler()
    {
    }

    public RandomShopItemAnimationHandler(SceneObject? target)
        : base(target)
    {
    }
}
