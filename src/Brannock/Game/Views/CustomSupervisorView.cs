/*
 * CustomSupervisorButton passes the skin's icon to SetIcon after placing this view; a null sprite
 * leaves the previous picture showing.
 */
using Plinth.Core;

namespace Brannock.Views;

/// <summary>A supervisor shown by its portrait.</summary>
public class CustomSupervisorView : BaseSupervisorView
{
    public GenericImage icon = new();

    public void SetIcon(SpriteLink sprite)
    {
        if (icon.HasValue && sprite != null)
        {
            icon.Value?.SetSprite(sprite);
        }
    }

    public override void OnAbilityActivated()
    {
    }
}
