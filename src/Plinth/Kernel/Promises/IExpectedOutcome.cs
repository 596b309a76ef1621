namespace Plinth.Core;

/// <summary>
/// Marks a rejection reason that reports an ordinary outcome rather than a failure (a value that was never written).
/// A typed promise writes such a reason to the log as an information line, not as an exception: a first start on a
/// new account is not an error.
/// </summary>
public interface IExpectedOutcome
{
    /// <summary>What happened, as the log says it to a reader ("No cloud save yet").</summary>
    string Outcome { get; }
}
