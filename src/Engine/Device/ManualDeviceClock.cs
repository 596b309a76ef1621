namespace Engine;

/// <summary>
/// A clock that only moves when told to. The wall clock can be set anywhere (also backwards);
/// the tick count follows forward moves only, like a real monotonic counter.
/// </summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    /// <summary>The instant a fresh clock shows: 2024-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime DefaultStart = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly object _gate = new();
    private DateTime _utcNow;
    private TimeSpan _localOffset;
    private long _tickCountMs;

    public ManualDeviceClock()
        : this(DefaultStart)
    {
    }

    /// <param name="utcNow">The starting instant; a Local time is converted, an Unspecified one is taken as UTC.</param>
    /// <param name="localOffset">Offset of the device's local time from UTC.</param>
    /// <param name="tickCountMs">Starting value of the tick count.</param>
    public ManualDeviceClock(DateTime utcNow, TimeSpan localOffset = default, long tickCountMs = 0)
    {
        _utcNow = AsUtc(utcNow);
        _localOffset = localOffset;
        _tickCountMs = tickCountMs;
    }

    public long UtcNowSeconds
    {
        get
        {
            lock (_gate)
            {
                return new DateTimeOffset(_utcNow).ToUnixTimeSeconds();
            }
        }
    }

    public DateTime UtcNow
    {
        get
        {
            lock (_gate)
            {
                return _utcNow;
            }
        }

        set => Set(value);
    }

    public DateTime LocalNow
    {
        get
        {
            lock (_gate)
            {
                return DateTime.SpecifyKind(_utcNow + _localOffset, DateTimeKind.Local);
            }
        }
    }

    /// <summary>Offset of the local time from UTC (for example +2 h for summer time in central Europe).</summary>
    public TimeSpan LocalOffset
    {
        get
        {
            lock (_gate)
            {
                return _localOffset;
            }
        }

        set
        {
            lock (_gate)
            {
                _localOffset = value;
            }
        }
    }

    public long TickCountMs
    {
        get
        {
            lock (_gate)
            {
                return _tickCountMs;
            }
        }
    }

    /// <summary>
    /// Moves the wall clock by <paramref name="span"/>, which may be negative. The tick count moves too,
    /// but only forward: a negative span is a change of the device time, not time running backwards.
    /// </summary>
    public void Advance(TimeSpan span)
    {
        lock (_gate)
        {
            _utcNow += span;
            if (span > TimeSpan.Zero)
            {
                _tickCountMs += (long)span.TotalMilliseconds;
            }
        }
    }

    /// <summary>Sets the wall clock; the tick count is untouched.</summary>
    public void Set(DateTime utcNow)
    {
        var utc = AsUtc(utcNow);
        lock (_gate)
        {
            _utcNow = utc;
        }
    }

    /// <summary>Sets the wall clock to whole Unix seconds; the tick count is untouched.</summary>
    public void Set(long unixSeconds) => Set(DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime);

    /// <summary>Sets the wall clock and the local offset together.</summary>
    public void Set(DateTime utcNow, TimeSpan localOffset)
    {
        var utc = AsUtc(utcNow);
        lock (_gate)
        {
            _utcNow = utc;
            _localOffset = localOffset;
        }
    }

    private static DateTime AsUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time,
        DateTimeKind.Local => time.ToUniversalTime(),
        _ => DateTime.SpecifyKind(time, DateTimeKind.Utc),
    };
}
