namespace Sdk.GameBackend;

public sealed class LinkCustomIdRequest
{
    public string CustomId = string.Empty;

    /// <summary>Take the id over from another account that holds it.</summary>
    public bool ForceLink;
}
