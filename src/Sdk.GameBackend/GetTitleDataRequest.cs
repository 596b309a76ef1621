/*
 * Lists the title keys GetTitleData asks for; callers can add to it directly.
 */
namespace Sdk.GameBackend;

public sealed class GetTitleDataRequest
{
    public List<string> Keys = new();
}
