namespace Sdk.GameBackend;

public sealed class UserDataRecord
{
    public string Value = string.Empty;

    /// <summary>Unix seconds of the last write.</summary>
    public long LastUpdated;

    public UserDataPermission Permission;
}
