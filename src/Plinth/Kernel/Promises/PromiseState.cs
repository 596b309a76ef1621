namespace Plinth.Core;

/// <summary>Where a promise stands. A promise starts pending and leaves that state once.</summary>
public enum PromiseState
{
    Pending = 0,
    Resolved = 1,
    Rejected = 2,
}
