/*
 * Names one player by id; the text is empty until set.
 */
namespace Sdk.GameBackend;

public sealed class GetPlayerProfileRequest
{
    public string PlayFabId { get; set; } = string.Empty;
}
