/*
 * Tells which goal an event task has; explicit numbers keep stored values valid when members move.
 */
namespace Plinth.Gravelmoor.Configs;

public enum EventTaskType
{
    PurchaseFactory = 0,
    UpgradeFactory = 1,
    UpdateAllFactories = 2,
    FinishEventUntilDate = 3,
}
