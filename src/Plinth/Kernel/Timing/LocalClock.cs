using Engine;
using Plinth.Core;

namespace Plinth.ServerTime;

/// <summary>
/// The application time from the device clock: whole UTC Unix seconds, set once per second of device time and
/// again whenever the device clock jumps, backwards included.
/// </summary>
[DefaultModule]
[DisallowCustomModuleBehaviours]
public class LocalClock : BehaviourModule, IClock
{
    private readonly StatefulEvent<long> _now = new(0L);
    private long prevNow;

    /// <summary>Reading ticks the clock first, so a read may notify subscribers.</summary>
    public IStatefulEvent<long> Now
    {
        get
        {
            Tick();
            return _now;
        }
    }

    private static IDeviceClock DeviceClock => EngineHost.Current?.Device.Clock ?? SystemDeviceClock.Instance;

    public IPromise<long> GetUnixNow() => Promise<long>.Resolved(DeviceClock.UtcNowSeconds);

    public IPromise<DateTime> GetNow() => Promise<DateTime>.Resolved(DeviceClock.LocalNow);

    /// <summary>Never negative: a stamp already passed gives 0.</summary>
    public long GetSecondsLeft(long timeStamp)
    {
        Tick();
        return Math.Max(0L, timeStamp - _now.Value);
    }

    protected override IPromise GetInitPromise() => GetUnixNow().Then();

    protected override void OnUpdate() => Tick();

    private void Tick()
    {
        if (!Initialized)
        {
            return;
        }

        var t = DeviceClock.UtcNowSeconds;
        if (t != prevNow)
        {
            prevNow = t;
            _now.SetValue(t);
        }
    }
}
