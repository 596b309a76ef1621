/*
 * Carries one display name, which starts empty rather than null.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string DisplayName { get; set; } = string.Empty;
}
