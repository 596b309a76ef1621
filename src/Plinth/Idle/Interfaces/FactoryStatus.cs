/*
 * Tells the two production states of a factory apart for IFactory.CurrentState; an unset value
 * reads as Idle, which is zero.
 */
namespace Plinth.Gravelmoor;

public enum FactoryStatus
{
    Idle = 0,
    Producing = 1,
}
