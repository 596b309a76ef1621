using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>The roll that reveals a random shop reward: it ends on the won item's picture.</summary>
public interface IRandomShopItemAnimation
{
    /// <summary>Starts the roll towards <paramref name="lastImage"/>; <paramref name="duration"/> tells how long it lasts.</summary>
    void StartAnimation(SpriteLink lastImage, out float duration);
}
