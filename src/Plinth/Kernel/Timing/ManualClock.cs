namespace Plinth.Core;

/// <summary>A clock whose time moves only when told. Unlike the device clock it answers in UTC and its seconds left go negative.</summary>
public class ManualClock : DummyModule, IClock
{
    private readonly StatefulEvent<long> _now;

    public ManualClock(long now) => _now = new StatefulEvent<long>(now);

    public IStatefulEvent<long> Now => _now;

    /// <summary>Moves the clock by <paramref name="offset"/> seconds (negative moves it back) and notifies.</summary>
    public void AddOffset(long offset) => _now.SetValue(_now.Value + offset);

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(_now.Value);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DateTimeOffset.FromUnixTimeSeconds(_now.Value).UtcDateTime);

    public long GetSecondsLeft(long timeStamp) => timeStamp - _now.Value;
}
