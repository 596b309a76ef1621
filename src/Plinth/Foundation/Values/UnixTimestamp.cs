namespace Plinth.Core;

/// <summary>A moment in whole Unix seconds (UTC); 0 means that no moment is set.</summary>
public struct UnixTimestamp
{
    public long timestampSeconds;

    public UnixTimestamp(long seconds)
    {
        timestampSeconds = seconds;
    }

    public UnixTimestamp(DateTimeOffset date)
    {
        timestampSeconds = date.ToUnixTimeSeconds();
    }

    public readonly bool HasValue => timestampSeconds != 0;

    /// <summary>The UTC calendar date and time of the moment.</summary>
    public readonly DateTime DateTime => DateTimeOffset.FromUnixTimeSeconds(timestampSeconds).UtcDateTime;
}
