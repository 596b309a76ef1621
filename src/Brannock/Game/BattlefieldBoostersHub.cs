using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>The booster targets the planet reacts to beyond the common workplace ones.</summary>
public class BattlefieldBoostersHub : WorkplaceBoostersHub
{
    public BoosterTargetLink workSpeedBooster = new();
}
