/*
 * Carries the answer of ZoneStatuses.Get, worked out per call from saved records and parent links.
 */
namespace Plinth.Gravelmoor.Model;

public enum ZoneStatus
{
    Locked = 0,
    AvailableToUnlock = 1,
    Unlocked = 2,
}
