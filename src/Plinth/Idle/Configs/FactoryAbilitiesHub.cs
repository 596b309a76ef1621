using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Gravelmoor.Configs;

public class FactoryAbilitiesHub : AbilitiesHubConfig
{
    public PerkLink batchSizePerk = new();

    /// <summary>Its multiplier is the discount on buying the zone's factories.</summary>
    public PerkLink factoryUnlockPricePerk = new();

    public PerkLink workForceAmountPerk = new();

    public AbilityLink productionSpeedAbility = new();

    public AbilityLink[] workForceAmountAbilities = [];

    public AbilityLink[] batchSizeAbilities = [];
}
