/*
 * Holds an account's id, empty by default, and an optional full name.
 */
namespace Sdk.GameBackend;

public sealed class UserFacebookInfo
{
    public string FacebookId { get; set; } = string.Empty;

    public string? FullName { get; set; }
}
