namespace Sdk.GameBackend;

/// <summary>The asked keys that hold a value; an asked key the player never wrote is absent.</summary>
public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data = new();

    public long DataVersion;
}
