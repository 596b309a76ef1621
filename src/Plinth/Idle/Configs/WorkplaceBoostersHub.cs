using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class WorkplaceBoostersHub : BoostersHubConfig
{
    /// <summary>Its total is multiplied by the total of the game-wide revenue booster.</summary>
    public BoosterTargetLink revenueMultiplier = new();

    public BoosterTargetLink autoReload = new();
}
