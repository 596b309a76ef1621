/*
 * Carries the pairs to write; one Permission, Private unless set, covers them all.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserDataRequest
{
    public Dictionary<string, string> Data = new();

    public UserDataPermission Permission;
}
