/*
 * Has no fields; its arrival in the success callback is the whole answer.
 */
namespace Sdk.GameBackend;

public sealed class LinkCustomIdResult
{
}
