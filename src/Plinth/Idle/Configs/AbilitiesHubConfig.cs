using Engine;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The supervisor abilities and perks a station reacts to.</summary>
[PrewarmAsset]
public class AbilitiesHubConfig : DataAsset
{
    public AbilityLink totalSpeedAbility = new();

    public AbilityLink moveSpeedAbility = new();

    /// <summary>Each active one takes its power / 100 off the station's upgrade prices.</summary>
    public List<AbilityLink> upgradeDiscountAbility = [];

    public PerkLink upgradeDiscountPerk = new();

    public PerkLink moveSpeedPerk = new();
}
