/*
 * Describes a player: the id starts empty, while name and picture address may be null.
 */
namespace Sdk.GameBackend;

public sealed class PlayerProfileModel
{
    public string PlayerId { get; set; } = string.Empty;

    public string? DisplayName { get; set; }

    public string? AvatarUrl { get; set; }
}
