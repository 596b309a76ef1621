namespace Plinth.Core;

/// <summary>
/// A player-data read that worked but found no value: the player never wrote the key (an account that never
/// uploaded a save). Callers tell this apart from a failed read: there is nothing to adopt, and nothing is wrong.
/// </summary>
public sealed class CloudDataNotFoundException : CloudRequestException, IExpectedOutcome
{
    private const string NothingFound = "No cloud data was found";

    private string? _outcome;

    public CloudDataNotFoundException()
        : this(string.Empty)
    {
    }

    public CloudDataNotFoundException(string message)
        : base(message) => _outcome = string.IsNullOrEmpty(message) ? NothingFound : null;

    public CloudDataNotFoundException(string message, Exception innerException)
        : base(message, innerException) => _outcome = string.IsNullOrEmpty(message) ? NothingFound : null;

    /// <summary>What the log says of it: the message, unless whoever rejects with it gave a plainer sentence.</summary>
    public string Outcome
    {
        get => _outcome ?? Message;
        init => _outcome = value;
    }
}
