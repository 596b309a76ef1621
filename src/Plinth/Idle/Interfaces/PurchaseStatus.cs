/*
 * Fixes each purchase state's number explicitly, so reordering the members changes no value.
 */
namespace Plinth.Gravelmoor;

public enum PurchaseStatus
{
    Purchased = 0,
    Available = 1,
    Locked = 2,
}
