/*
 * Batches statistic updates into one call; each entry has its own optional version.
 */
namespace Sdk.GameBackend;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate> Statistics = new();
}
