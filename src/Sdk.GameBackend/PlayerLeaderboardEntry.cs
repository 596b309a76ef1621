namespace Sdk.GameBackend;

/// <summary>One row: the player, the value and the position counted from 0.</summary>
public sealed class PlayerLeaderboardEntry
{
    public string PlayFabId = string.Empty;

    public string? DisplayName;

    public int StatValue;

    public int Position;

    public PlayerProfileModel? Profile;
}
