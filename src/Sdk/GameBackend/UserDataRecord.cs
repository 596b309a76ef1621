namespace Sdk.GameBackend;

public sealed class UserDataRecord
{
    public string Value { get; set; } = string.Empty;

    /// <summary>Unix seconds of the last write.</summary>
    public long LastUpdated { get; set; }

    public UserDataPermission Permission { get; set; }
}
