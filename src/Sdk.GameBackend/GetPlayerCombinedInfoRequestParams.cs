namespace Sdk.GameBackend;

/// <summary>Which parts of the player the login reply carries.</summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    public bool GetPlayerProfile;

    public bool GetUserAccountInfo;
}
