/*
 * Returns no values or versions; a failed update reaches the error callback instead.
 */
namespace Sdk.GameBackend;

public sealed class UpdatePlayerStatisticsResult
{
}
