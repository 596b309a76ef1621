namespace Backend.Storage;

public enum LinkOutcome
{
    Linked,

    /// <summary>Another account holds the id and the link did not ask to take it over.</summary>
    ClaimedByOther,

    /// <summary>The account already has another social user linked.</summary>
    AlreadyLinked,
}
