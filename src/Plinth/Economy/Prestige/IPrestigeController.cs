namespace Plinth.Core;

/// <summary>A prestige track as the game and the screens reach it.</summary>
public interface IPrestigeController
{
    (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige();

    (float multiplier, PriceLink? price, int level) GetCurrentPrestige();

    /// <summary>The number of levels, not the highest index.</summary>
    int GetMaxLevel();

    IPromise<bool> UpgradePrestige();

    IStatefulEvent<bool> IsAvailable { get; }

    event Action OnPrestigeChanged;

    bool ShouldBeShown();
}
