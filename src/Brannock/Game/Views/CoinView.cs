using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>A floating amount with its currency's icon, fading with the text.</summary>
public class CoinView : PopText
{
    public GenericImage icon = new();

    private SpriteLink? _shownIcon;

    public override int InitialPoolCapacity => 10;

    /// <summary>Sets the icon; the icon a pop already shows is not set again (pops come ten times a second).</summary>
    public void SetIcon(SpriteLink sprite)
    {
        if (icon.HasValue && sprite != null && !ReferenceEquals(sprite, _shownIcon))
        {
            _shownIcon = sprite;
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
