/*
 * Carries one download address as text, empty rather than null by default.
 */
namespace Sdk.GameBackend;

public sealed class GetContentDownloadUrlResult
{
    public string URL { get; set; } = string.Empty;
}
