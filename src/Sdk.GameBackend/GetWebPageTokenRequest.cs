/*
 * Has no fields to fill; the held session ticket travels with the call.
 */
namespace Sdk.GameBackend;

public sealed class GetWebPageTokenRequest
{
}
