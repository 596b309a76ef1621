namespace Sdk.Store;

/// <summary>How one purchase ended.</summary>
public enum PurchaseOutcome
{
    Completed = 0,
    Failed = 1,
    Cancelled = 2,
}
