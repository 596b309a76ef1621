using Plinth.Core;

namespace Brannock.Screens;

/// <summary>The roll of a random reward: it plays and ends on <paramref name="lastImage"/>, taking <paramref name="duration"/> seconds of game time.</summary>
public interface IRandomShopItemAnimation
{
    void StartAnimation(SpriteLink lastImage, out float duration);
}
