/*
 * Carries a map of texts, empty by default, with one permission beside it.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserDataRequest
{
    public Dictionary<string, string> Data { get; set; } = new();

    public UserDataPermission Permission { get; set; }
}
