namespace Plinth.Core;

/// <summary>How a purchase ended.</summary>
public enum TransactionResult
{
    Success = 0,
    InsufficientFunds = 1,
    Error = 2,
}
