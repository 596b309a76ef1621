namespace Plinth.Core;

/// <summary>
/// A player-data read that worked but found no value: the player never wrote the key (an account that never
/// uploaded a save). Callers tell this apart from a failed read: there is nothing to adopt, and nothing is wrong.
/// </summary>
public sealed class CloudDataNotFoundException : CloudRequestException, IExpectedOutcome
{
    public CloudDataNotFoundException()
    {
    }

    public CloudDataNotFoundException(string message)
        : base(message)
    {
    }

    public CloudDataNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
