/*
 * Player details shared by profile results, login payloads and leaderboard rows.
 */
namespace Sdk.GameBackend;

public sealed class PlayerProfileModel
{
    public string PlayerId = string.Empty;

    public string? DisplayName;

    public string? AvatarUrl;
}
