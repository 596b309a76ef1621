namespace Sdk.GameBackend;

public sealed class GetContentDownloadUrlRequest
{
    /// <summary>The key of the file in the title's content storage.</summary>
    public string Key = string.Empty;

    public bool ThruCDN;
}
