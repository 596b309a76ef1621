using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>The supervisor abilities the planet reacts to beyond the common ones.</summary>
public class WorkplaceAbilitiesHub : AbilitiesHubConfig
{
    public AbilityLink workSpeedAbility = new();

    public AbilityLink miningAmountAbility = new();
}
