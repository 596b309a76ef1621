/*
 * Unlocker moves Locked, through any wait, to JustUnlocked, then Unlocked once confirmed.
 */
namespace Plinth.Core;

public enum UnlockStatus
{
    Unlocked = 0,
    IsUnlocking = 1,
    Locked = 2,
    JustUnlocked = 3,
}
