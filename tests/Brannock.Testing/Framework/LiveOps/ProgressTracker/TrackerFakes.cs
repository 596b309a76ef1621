using Plinth.Core;

namespace Plinth.Tests.LiveOps.ProgressTracker;

/// <summary>
/// Server functions whose replies the test gives when it chooses: every call waits in <see cref="Pending"/> until
/// answered, so a test can act while a call is out, or never answer at all.
/// </summary>
public sealed class HeldCloudScript : Module, ICloudScriptManager
{
    public static List<HeldCall> Pending { get; } = new();

    public static List<string> Calls { get; } = new();

    public static void Reset()
    {
        Pending.Clear();
        Calls.Clear();
    }

    /// <summary>Answers the oldest waiting call of that function.</summary>
    public static void Answer(string function, CloudScriptResponseCode code, string json = "")
    {
        var call = Pending.First(c => c.Function == function);
        Pending.Remove(call);
        call.Answer(code, json);
    }

    public IPromise<(T Result, CloudScriptResponseCode Code)> ExecuteCloudScript<T>(string function, object args, bool logStreamEvent, bool executeLatestRevision)
    {
        Calls.Add(function);
        var reply = Promise<(T, CloudScriptResponseCode)>.Create();
        Pending.Add(new HeldCall(function, args is null ? string.Empty : Json.Serialize(args), (code, json) =>
        {
            var value = code == CloudScriptResponseCode.OK ? Json.Deserialize<T>(json) : default;
            reply.Resolve(code == CloudScriptResponseCode.OK && value is null ? (default!, CloudScriptResponseCode.InvalidJson) : (value!, code));
        }));
        return reply;
    }

    public sealed record HeldCall(string Function, string Argument, Action<CloudScriptResponseCode, string> Answer);
}

/// <summary>A remote configuration that changes nothing.</summary>
public sealed class UnchangedRemoteConfig : Module, ICloudConfigManager
{
    public IPromise<T> LoadConfig<T>() => Promise<T>.Rejected(new InvalidOperationException("No remote entry."));

    public IPromise LoadConfig<T>(T configToOverride) => Promise.Resolved();
}

/// <summary>A wallet that counts its refreshes and keeps the balance a claim gave it.</summary>
public sealed class CountingWallet : Module, IWalletManager
{
    private readonly StatefulEvent<int> _credits = new(0);

    public static int Refreshes { get; set; }

    public IStatefulEvent<int> Credits => _credits;

    public IPromise Refresh()
    {
        Refreshes++;
        return Promise.Resolved();
    }

    public void ForceRefresh(int amount) => _credits.SetValue(amount);
}

/// <summary>Notifications that are only recorded.</summary>
public sealed class RecordedNotifications : Module, INotificationsManager
{
    public static List<(string Title, string Message, long Delay)> Scheduled { get; } = new();

    public bool Enabled { get; set; } = true;

    public void Schedule(ILink notificationLink, long secondsDelay)
    {
    }

    public void ScheduleDefault(string titleKey, string messageKey, long secondsDelay) => Scheduled.Add((titleKey, messageKey, secondsDelay));

    public void Cancel(ILink notificationLink)
    {
    }
}
