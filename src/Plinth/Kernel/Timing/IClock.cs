namespace Plinth.Core;

/// <summary>The application's time in whole Unix seconds.</summary>
[ModuleGroup("Core Modules")]
public interface IClock : IModule
{
    /// <summary>The application time in Unix seconds; changes once per second.</summary>
    IStatefulEvent<long> Now { get; }

    IPromise<long> GetUnixNow();

    IPromise<DateTime> GetNow();

    /// <summary>Seconds from now until <paramref name="timeStamp"/>.</summary>
    long GetSecondsLeft(long timeStamp);
}
