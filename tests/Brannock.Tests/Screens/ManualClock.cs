using Plinth.Core;

namespace Brannock.Tests.Screens;

/// <summary>An application clock that moves only when the test moves it, a second at a time as the clock module ticks.</summary>
public sealed class ManualClock : DummyModule, IClock
{
    private readonly StatefulEvent<long> _now;

    public ManualClock(long now) => _now = new StatefulEvent<long>(now);

    public IStatefulEvent<long> Now => _now;

    public void Advance(long seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            _now.SetValue(_now.Value + 1);
        }
    }

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(_now.Value);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DateTimeOffset.FromUnixTimeSeconds(_now.Value).UtcDateTime);

    public long GetSecondsLeft(long timeStamp) => Math.Max(0, timeStamp - _now.Value);

}
