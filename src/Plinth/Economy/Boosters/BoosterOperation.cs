/*
 * Tells added boosters from multiplied ones; explicit numbers survive member reordering.
 */
namespace Plinth.Core.Boosters;

public enum BoosterOperation
{
    Addition = 0,
    Multiplication = 1,
}
