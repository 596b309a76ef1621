namespace Sdk.GameBackend;

/// <summary>One statistic's new value; without a version it goes to the statistic's current one.</summary>
public sealed class StatisticUpdate
{
    public string StatisticName = string.Empty;

    public int Value;

    public int? Version;
}
