using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Views;

/// <summary>A picture to use in one zone.</summary>
[Serializable]
public struct ZoneColorPair
{
    public SpriteLink colorVariant;

    public ZoneConfigLink zoneLink;

    public ZoneColorPair(SpriteLink colorVariant, ZoneConfigLink zoneLink)
    {
        this.colorVariant = colorVariant;
        this.zoneLink = zoneLink;
    }

    /// <summary>The picture of the last pair for the zone; none when no pair names it.</summary>
    public static SpriteLink? For(IReadOnlyList<ZoneColorPair> pairs, ILink? zone)
    {
        SpriteLink? found = null;
        if (zone == null)
        {
            return null;
        }

        foreach (var pair in pairs)
        {
            if (pair.zoneLink != null && pair.colorVariant != null && pair.zoneLink.GetPath() == zone.GetPath())
            {
                found = pair.colorVariant;
            }
        }

        return found;
    }
}
