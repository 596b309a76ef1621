namespace Plinth.PlayfabBundleProvider;

/// <summary>
/// The backend has no remote content to give yet: nothing was published, or the session to ask with is not there
/// yet. A content check that meets it has simply found no update.
/// </summary>
public sealed class ContentNotPublishedException : InvalidOperationException, Plinth.Core.IExpectedOutcome
{
    public ContentNotPublishedException()
        : this("No content was published yet")
    {
    }

    public ContentNotPublishedException(string message)
        : base(message)
    {
    }

    public ContentNotPublishedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string Outcome => "No content to update";
}
