/*
 * Holds the parts of one ship look for other code to drive, and resets or tints them.
 * StationTemplates.BuildShip fills the fields, and the read-only properties hand them out.
 * ResetShip changes alphas and hides the boxes while SetUpColorVariant changes the body's sprite,
 * so neither undoes the other.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Utils.UI;

namespace Brannock.Views;

/// <summary>One look of the transport ship: its body tinted per zone, its cargo boxes, flame, cargo text and its portal and planet flights.</summary>
public class ShipView : View
{
    public Transform? boardingPoint;

    public SceneObject[] boxes = [];

    public ManualAnimator? manualAnimator;

    public GenericImage shipOutline = new();

    public GenericImage shipImage = new();

    public TransporterStateView flameState = new();

    public GenericText loadedAmount = new();

    public List<ZoneColorPair> colorVariants = [];

    public IReadOnlyList<SceneObject> Boxes => boxes;

    public ManualAnimator? ManualAnimator => manualAnimator;

    public TransporterStateView FlameState => flameState;

    public GenericText LoadedAmount => loadedAmount;

    public Transform? BoardingPoint => boardingPoint;

    public void ResetShip()
    {
        if (shipOutline.HasValue)
        {
            shipOutline.Value?.SetAlpha(0f);
        }

        if (shipImage.HasValue)
        {
            shipImage.Value?.SetAlpha(1f);
        }

        // The array may hold null entries, which are skipped.
        foreach (var box in boxes)
        {
            box?.SetActive(false);
        }
    }

    public void SetUpColorVariant(ILink zoneLink)
    {
        // With no variant found for the zone, the body keeps its present sprite.
        if (ZoneColorPair.For(colorVariants, zoneLink) is { } body && shipImage.HasValue)
        {
            shipImage.Value?.SetSprite(body);
        }
    }
}
