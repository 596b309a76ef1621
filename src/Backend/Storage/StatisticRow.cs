namespace Backend.Storage;

/// <summary>One player's value on a statistic, with their display name and their position counted from 0.</summary>
public sealed record StatisticRow(string PlayerId, string? DisplayName, int Value, int Position);
