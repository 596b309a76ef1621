/*
 * Lists the player-data keys GetUserData asks for, starting as an empty list.
 */
namespace Sdk.GameBackend;

public sealed class GetUserDataRequest
{
    public List<string> Keys = new();
}
