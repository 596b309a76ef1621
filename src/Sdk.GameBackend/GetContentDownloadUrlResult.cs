/*
 * Carries the download address that GetContentDownloadUrl passes to its success callback.
 */
namespace Sdk.GameBackend;

public sealed class GetContentDownloadUrlResult
{
    public string URL = string.Empty;
}
