namespace Sdk.GameBackend;

/// <summary>
/// How a player-data key is marked. The service keeps every player's data readable by that player only, whatever
/// the mark says; the mark is stored and returned so that callers can read back what they wrote.
/// </summary>
public enum UserDataPermission
{
    Private = 0,
    Public = 1,
}
