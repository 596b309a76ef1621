/*
 * Carries the display name that UpdateUserTitleDisplayName asks the service to set.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string DisplayName = string.Empty;
}
