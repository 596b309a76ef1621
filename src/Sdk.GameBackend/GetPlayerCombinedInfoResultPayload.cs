namespace Sdk.GameBackend;

/// <summary>The parts of the player a login reply carries, as the login asked for them.</summary>
public sealed class GetPlayerCombinedInfoResultPayload
{
    public PlayerProfileModel? PlayerProfile;

    public UserAccountInfo? AccountInfo;
}
