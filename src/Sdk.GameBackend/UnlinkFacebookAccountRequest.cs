/*
 * Names no account to unlink; UnlinkFacebookAccount takes it without any input.
 */
namespace Sdk.GameBackend;

public sealed class UnlinkFacebookAccountRequest
{
}
