/*
 * Answers a write with a data version, a number GetUserDataResult also carries.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserDataResult
{
    public long DataVersion;
}
