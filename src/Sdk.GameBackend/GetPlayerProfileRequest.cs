/*
 * Names the player whose profile GetPlayerProfile asks for, by id.
 */
namespace Sdk.GameBackend;

public sealed class GetPlayerProfileRequest
{
    public string PlayFabId = string.Empty;
}
