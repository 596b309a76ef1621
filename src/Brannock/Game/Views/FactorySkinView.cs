/*
 * Recolours a skin by swapping its building and dock sprites for the zone's; CustomFactoryView
 * calls it once the skin is created, before parenting it.
 */
using Plinth.Core;
using Plinth.Core.Views;

namespace Brannock.Views;

/// <summary>A factory's look for one prestige level, coloured for the zone.</summary>
public class FactorySkinView : View
{
    public List<ZoneColorPair> factoryColorPairs = [];

    public List<ZoneColorPair> wareHouseColorPairs = [];

    public GenericImage factoryImage = new();

    public GenericImage wareHouseImage = new();

    public void SetUpColorVariant(ILink zoneLink)
    {
        // Each picture is matched separately, and no match keeps its current sprite: BuildSkin
        // adds only warehouse pairs.
        if (ZoneColorPair.For(factoryColorPairs, zoneLink) is { } factory && factoryImage.HasValue)
        {
            factoryImage.Value?.SetSprite(factory);
        }

        if (ZoneColorPair.For(wareHouseColorPairs, zoneLink) is { } wareHouse && wareHouseImage.HasValue)
        {
            wareHouseImage.Value?.SetSprite(wareHouse);
        }
    }
}
