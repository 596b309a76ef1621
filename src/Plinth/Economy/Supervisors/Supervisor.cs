using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>
/// A supervisor: an authored asset for shared ones, a record kept in the save under a generated link for bought ones.
/// Its link is its identity.
/// </summary>
[PrewarmAsset]
[SavedRecord]
public class Supervisor : DataAsset
{
    /// <summary>Selects the duration, cooldown and power of its ability.</summary>
    public int level;

    public string nameKey = string.Empty;

    public string lastNameKey = string.Empty;

    /// <summary>What was paid for it: the base of the refund when it is sold.</summary>
    public BigNumber price;

    public AbilityLink ability = new();

    public SupervisorSkinLink skin = new();

    public bool isShared;

    public SupervisorFamilyLink family = new();

    /// <summary>Optional; read only by the shared roster's perk test.</summary>
    public PerkLink perk = new();
}
