using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Screens;

/// <summary>Finds a zone's icon from its config link, for screens that show zones by link; no icon (an empty link) otherwise.</summary>
public class ZoneIconHandler : Behaviour, ILinkIconHandler
{
    public SpriteLink GetIcon(ILink link)
    {
        if (link == null)
        {
            return new SpriteLink();
        }

        if (link is not ZoneConfigLink zone)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} of type {1} is not a ZoneConfigLink", link, link.GetType().Name));
            return new SpriteLink();
        }

        return zone.Value?.icon ?? new SpriteLink();
    }
}
