/*
 * Sorts boosters by lifetime; explicit numbers stay fixed if members are reordered.
 */
namespace Plinth.Core.Boosters;

public enum BoosterType
{
    Temporary = 0,
    Permanent = 1,
    Instant = 2,
}
