using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>One chip of the game view's row: the icon of a running timed booster.</summary>
public class ChipBoosterView : ElementFor<BoosterConfigLink>
{
    public GenericImage spriteRenderer = new();

    /// <summary>The sprite renderer that draws the chip, whose order the row sets.</summary>
    public SpriteRenderer? Renderer => spriteRenderer.SceneObject?.GetComponent<SpriteRenderer>();

    protected override void OnSetUp(BoosterConfigLink value)
    {
        if (value.Value is { } config && spriteRenderer.HasValue)
        {
            spriteRenderer.Value?.SetSprite(config.icon);
        }
    }

    protected override void OnClicked()
    {
    }
}
