using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>A floating amount with its currency's icon, fading with the text.</summary>
public class CoinView : PopText
{
    public GenericImage icon = new();

    public override int InitialPoolCapacity => 10;

    public void SetIcon(SpriteLink sprite)
    {
        if (icon.HasValue && sprite != null)
        {
            icon.Value?.SetSprite(sprite);
        }
    }

    protected override void OnAlphaChanged(float alpha)
    {
        if (icon.HasValue)
        {
            icon.Value?.SetAlpha(alpha);
        }
    }
}
