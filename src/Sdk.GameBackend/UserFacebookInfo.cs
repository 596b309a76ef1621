/*
 * Describes a linked social user, for account info and link results; FullName may be null.
 */
namespace Sdk.GameBackend;

public sealed class UserFacebookInfo
{
    public string FacebookId = string.Empty;

    public string? FullName;
}
