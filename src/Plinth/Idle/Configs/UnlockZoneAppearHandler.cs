/*
 * Raises the offer flag when the idle-game module reports an unlocked zone whose path equals the
 * configured one. OnInit also reads the present state, which covers a zone unlocked earlier.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>Offers its offer once the zone is unlocked (at start when it already is).</summary>
public class UnlockZoneAppearHandler : OfferAppearHandler
{
    public ZoneConfigLink zone = new();

    public override void OnInit(IShopManager shop)
    {
        if (AppAccess.Current()?.GetModule<IIdleGameModule>() is not { } idle)
        {
            Engine.EngineLog.LogError("The zone offer of " + zone.GetPath() + " has no idle-game module to follow");
            return;
        }

        // Removing first keeps a single subscription when OnInit runs again.
        idle.OnZoneUnlocked -= OnZoneUnlocked;
        idle.OnZoneUnlocked += OnZoneUnlocked;
        shouldBeOffered.SetValue(idle.IsZoneUnlocked(zone));
    }

    private void OnZoneUnlocked(ILink zoneLink)
    {
        if (zoneLink?.GetPath() == zone.GetPath())
        {
            shouldBeOffered.SetValue(true);
        }
    }
}
