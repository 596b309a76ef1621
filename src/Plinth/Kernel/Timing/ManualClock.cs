namespace Plinth.Core;

/// <summary>A clock whose time moves only when told. Unlike the device clock it answers in UTC and its seconds left go negative.</summary>
public class ManualClock : DummyModule, IClock
{
    private readonly StatefulEvent<long> now;

    public ManualClock(long now) => this.now = new StatefulEvent<long>(now);

    public IStatefulEvent<long> Now => now;

    /// <summary>Moves the clock by <paramref name="offset"/> seconds (negative moves it back) and notifies.</summary>
    public void AddOffset(long offset) => now.SetValue(now.Value + offset);

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(now.Value);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DateTimeOffset.FromUnixTimeSeconds(now.Value).UtcDateTime);

    public long GetSecondsLeft(long timeStamp) => timeStamp - now.Value;
}
