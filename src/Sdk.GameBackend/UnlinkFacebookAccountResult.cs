/*
 * Carries no data; success shows only in which callback receives it.
 */
namespace Sdk.GameBackend;

public sealed class UnlinkFacebookAccountResult
{
}
