/*
 * Callers preview and price a count of levels, then buy them; UpgradeController implements this
 * over one saved state and rechecks availability when funds change or levels are gained.
 */
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Core;

/// <summary>Prices, affordability, level-ups, milestones and previews of one station's levels.</summary>
public interface IUpgradeController
{
    string UpgradableName { get; }

    IFundsSource? Funds { get; }

    IStatefulEvent<bool> UpgradeAvailable { get; }

    event Action OnLeveledUp;

    bool CanAffordLevelUp(long count);

    bool LevelUp(long count);

    bool LevelUpForAd();

    IUpgradableState GetUpgradedCopy(long count);

    IEnumerable<ValueDelta> GetUpgradedValues(long count);

    BigNumber GetUpgradePrice(long count);

    RewardLink? GetBoostReward();

    long GetMaxPossibleUpgradeLevels();

    long GetNextBoostLevel();

    /// <summary>
    /// At level 8 with a maximum of 10, a count of 5 becomes 2.
    /// </summary>
    long AdjustCountToLimit(long count);

    UpgradeSettings UpgradeSettings { get; }

    float GetBoostProgress(long offset);

    bool IsMaxLevel();

    long GetMaxLevel();

    void CheckUpgradeAvailability();

    /// <summary>
    /// The configured amount, not cut to the levels left; LevelUpForAd does that.
    /// </summary>
    long GetUpgradesAmountForAd();

    float GetDiscount();

    bool CanUpgradeForAd();
}
