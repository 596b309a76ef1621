using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Core;

/// <summary>
/// A supervisor's timed ability: active for <see cref="duration"/> seconds after its activation, then cooling down
/// for <see cref="cooldown"/> seconds; both and the power by the supervisor's level.
/// </summary>
[PrewarmAsset]
public class Ability : BaseStatInfo
{
    public IntStat duration = new();

    public IntStat cooldown = new();

    /// <summary>Carried for the screens; activating the ability does not charge it.</summary>
    public PriceLink activationPrice = new();

    /// <summary>An optional effect handler told when the ability starts and ends.</summary>
    public AbilityHandlerLink handler = new();
}
