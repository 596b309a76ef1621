/*
 * Carries a display name back, so callers can read it from the reply.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserTitleDisplayNameResult
{
    public string DisplayName = string.Empty;
}
