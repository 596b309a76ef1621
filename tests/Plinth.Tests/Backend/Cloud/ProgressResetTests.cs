/*
 * Checks a progress reset from end to end: timers stopped, cloud copy emptied, local save emptied,
 * then the quit one frame later. It also checks that the local save survives when there is no
 * login or no account module. The timers are wrapped so that their calls go into the fake client's
 * request log, which puts timer steps and cloud calls into one order.
 */
using Plinth.Core;
using Plinth.Tests.App;
using Plinth.Tests.Storage;

namespace Plinth.Tests.Backend.Cloud;

public sealed class ProgressResetTests : CloudTest
{
    [Fact]
    public void TheTimersStopBeforeTheCloudCopyIsClearedThenTheLocalSaveIsEmptiedAndTheGameQuitsOnTheNextFrame()
    {
        StartCloud(Config());
        Step(2);
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!);
        sync.StartUploads();
        // 605 frames of 0.1 s make 60.5 s, enough for the upload timer to send a save.
        Step(605, 0.1f);
        Assert.Equal("x", Uploaded());
        Storage.Save(new BaseProgress { level = 7 });
        var quits = 0;
        var reset = new ProgressReset(Storage, TestApp.Main.Timer!, Auth, new RecordedTimers(sync, Client.Requests), () => quits++);

        var run = reset.Run();
        // A second call gets the same promise and does not start another reset.
        Assert.Same(run, reset.Run());

        Assert.Equal(PromiseState.Resolved, run.CurrentState);
        Assert.Equal(["stop timers", "update save_data"], Client.Requests.TakeLast(2));
        Assert.Equal(string.Empty, Client.Cloud["save_data"]);
        Assert.Null(Storage.Load<BaseProgress>());
        Assert.Equal(0, quits);
        Step(1);
        Assert.Equal(1, quits);

        // No timer armed before the reset may put the old save back.
        var requests = Client.Requests.Count;
        // 130 s, more than twice the 60.5 s that brought an upload above, so a timer left running
        // would show.
        Step(1300, 0.1f);
        Assert.Equal(requests, Client.Requests.Count);
        Assert.Equal(string.Empty, Client.Cloud["save_data"]);
    }

    [Fact]
    public void WithoutALoginTheLocalSaveStaysAndTheTimersRunAgain()
    {
        StartCloud(Config());
        Step(2);
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!);
        sync.StartUploads();
        Storage.Save(new BaseProgress { level = 7 });
        // Without a session the cloud copy cannot be emptied, so the reset must fail before it
        // touches the local save.
        Auth.Logout();
        var quits = 0;
        var reset = new ProgressReset(Storage, TestApp.Main.Timer!, Auth, new RecordedTimers(sync, Client.Requests), () => quits++);

        var run = reset.Run();
        Step(2);

        Assert.Equal(PromiseState.Rejected, run.CurrentState);
        Assert.False(reset.Running);
        Assert.Equal(7, Storage.Load<BaseProgress>()!.level);
        Assert.Equal(0, quits);
        Assert.Equal(["stop timers", "start timers"], Client.Requests.Where(r => r.EndsWith("timers", StringComparison.Ordinal)));

        Auth.Login();
        Step(2);
        Step(605, 0.1f);
        Assert.Contains("update save_data", Client.Requests);
    }

    [Fact]
    public void WithoutAnAccountModuleNothingIsDeleted()
    {
        StartCloud(Config());
        Step(2);
        Storage.Save(new BaseProgress { level = 3 });

        // The quit callback throws, so a quit by mistake would not pass unnoticed.
        var run = new ProgressReset(Storage, TestApp.Main.Timer!, null, null, () => throw new InvalidOperationException("no quit")).Run();
        Step(2);

        Assert.Equal(PromiseState.Rejected, run.CurrentState);
        Assert.Equal(3, Storage.Load<BaseProgress>()!.level);
    }

    /// <summary>
    /// Reduces a stored save to "x", because the test cares that there is one and not what it
    /// holds.
    /// </summary>
    private string Uploaded() => Client.Cloud.TryGetValue("save_data", out var save) && save.Length > 0 ? "x" : string.Empty;

    private sealed class RecordedTimers(ISaveTimers inner, List<string> log) : ISaveTimers
    {
        public IPromise StopSaveTimers()
        {
            // Logged before the call is passed on, so the entry stands ahead of whatever the inner
            // timers send.
            log.Add("stop timers");
            return inner.StopSaveTimers();
        }

        public void StartSaveTimers()
        {
            log.Add("start timers");
            inner.StartSaveTimers();
        }
    }
}
