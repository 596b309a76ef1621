/*
 * Gives the game one contract over the BoostersState record and the BoosterManagerConfig settings.
 * Queries come keyed two ways: a config link asks about one booster, a target link about whatever
 * applies to one quantity. Events report changes, so a listener can subscribe instead of polling.
 */
using Plinth.Core.Boosters;

namespace Plinth.Core;

/// <summary>The player's boosters: inventory, activation and stacking, expiry, totals per target and the random offer.</summary>
public interface IBoosterManager
{
    BoostersState State { get; }

    BoosterManagerConfig Config { get; }

    event Action<Booster> OnBoosterActivated;

    event Action<Booster> OnBoosterExpired;

    event Action<Booster> OnBoosterDeactivated;

    event Action OnMultipliersUpdated;

    event Action OnInventoryChanged;

    event Action<BoosterConfigLink> OnBoosterAddedToInventory;

    long GetTotalMultiplier(BoosterTargetLink target);

    long GetTotalMultiplier(BoosterTargetLink target, Link? context);

    long GetActiveBoostersAmount(BoosterConfigLink configLink);

    long GetActiveBoostersAmount(BoosterTargetLink target);

    long GetTotalSecondsLeft(BoosterConfigLink configLink);

    long GetTotalSecondsLeft(BoosterTargetLink target);

    long GetExpirationTimeStamp(BoosterConfigLink configLink);

    bool IsExpired(BoosterConfigLink booster);

    bool IsActive(BoosterConfigLink configLink);

    void ActivateBooster(BoosterConfigLink config, int amount, Link? context);

    bool TryDeactivateBooster(BoosterConfigLink config);

    /// <summary>
    /// The result may be null, so check it before handing it to AddBoosterToInventory or
    /// ActivateBooster, which both take a non-null link.
    /// </summary>
    BoosterConfigLink? GenerateBooster(BoosterTemplateLink template);

    void AddBoosterToInventory(BoosterConfigLink config, int amount, Link? context);

    void ForceExpire(BoosterTargetLink target, long count);

    void ForceExpire(BoosterConfigLink config, Link? context);

    void CheckExpiredBoosters();

    /// <summary>
    /// Null is an accepted target here, unlike in the total and count queries, which need one.
    /// </summary>
    IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterTargetLink? target);

    IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterOperation operation, BoosterTargetLink? target);

    IEnumerable<Booster> GetActiveBoostersAllOfType(BoosterType type);

    IEnumerable<(BoosterConfigLink link, int amount)> GetBoostersInInventory();

    int GetBoosterAmountInInventory(BoosterConfigLink link);

    /// <summary>
    /// Accepts a null link, so an unset link can be passed straight in with one null check on the
    /// result.
    /// </summary>
    BoosterConfig? TryGetConfig(BoosterConfigLink? configLink);

    IEnumerable<ShopItemLink> GetRandomBoosters();

    long GetTimeUntilRandomBoostersChange();
}
