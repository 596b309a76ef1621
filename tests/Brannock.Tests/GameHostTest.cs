using Brannock.Core;
using Brannock.Testing;
using Engine;
using Plinth.Core;

namespace Brannock.Tests;

/// <summary>
/// A headless host over the shipped content, with the log captured and no application object left behind (the
/// shared <see cref="TestHost"/>). Each game a test installs over a new asset store reads its boot configuration,
/// manifest and content afresh, so nothing one test's game changed reaches the next.
/// </summary>
public abstract class GameHostTest : IDisposable
{
    private readonly TestHost _test;
    private readonly IDeviceClock? _clock;
    private string _dataFolder;

    /// <param name="clock">The device clock of every host of the test (the system's when none), kept across restarts.</param>
    protected GameHostTest(IDeviceClock? clock = null)
    {
        _clock = clock;
        ArtGenerators.PixelsEnabled = false;
        Folder = Directory.CreateTempSubdirectory("brannock-game-").FullName;
        _dataFolder = Folder;
        _test = new TestHost(HostOptions(), kernelLoadHooks: true);
    }

    protected EngineHost Host => _test.Host;

    protected string Folder { get; }

    protected CaptureLogSink Log => _test.Log;

    public virtual void Dispose()
    {
        _test.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A new process over the same data folder: everything of this run is dropped and a new host made.
    /// <paramref name="betweenProcesses"/> runs once the old host has let go of the folder, before the new one opens it.
    /// </summary>
    protected void Restart(Action? betweenProcesses = null) => _test.Restart(() =>
    {
        betweenProcesses?.Invoke();
        return HostOptions();
    });

    /// <summary>A new process over another data folder (a second device), made under <see cref="Folder"/> when new.</summary>
    protected void RestartIn(string dataFolder)
    {
        _dataFolder = Directory.CreateDirectory(dataFolder).FullName;

        // The devices of one test reach one social platform, which signs with the secret the first device's folder
        // keeps (and a service the test runs checks with).
        var secret = Path.Combine(Folder, Sdk.Social.SocialSigning.SecretFileName);
        var copy = Path.Combine(_dataFolder, Sdk.Social.SocialSigning.SecretFileName);
        if (File.Exists(secret) && !File.Exists(copy))
        {
            File.Copy(secret, copy);
        }

        _test.Restart(HostOptions);
    }

    /// <summary>
    /// Lets the start of play run past the heads-up display: the daily gift it shows when one is due is claimed, and
    /// the run goes on until the start of play has ended, so the screens are the test's. Answers whether a gift was shown.
    /// </summary>
    protected bool ClaimStartGift()
    {
        var ui = (UIManager)Root.Main.UI!;
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is Plinth.DailyReward.DailyRewardWindow { IsShown: true }
            || ui.StartSequence.CurrentState != PromiseState.Pending);
        var shown = Root.Main.Windows!.GetTopWindow() is Plinth.DailyReward.DailyRewardWindow { IsShown: true };
        if (shown)
        {
            var window = (Plinth.DailyReward.DailyRewardWindow)Root.Main.Windows!.GetTopWindow()!;
            for (var i = 0; i < 40; i++)
            {
                Host.Step(1f / 60f);
            }

            window.claimButton!.OnClick.Invoke();
        }

        RunUntil(() => ui.StartSequence.CurrentState != PromiseState.Pending && !Root.Main.Windows!.IsShowingAnimation()
            && Root.Main.Windows!.GetTopWindow() is GameHud);
        return shown;
    }

    /// <summary>Installs the shipped content on this host and runs frames until the game's controller has started.</summary>
    protected BrannockGame BootShippedGame()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        return (BrannockGame)Root.Main.Game!;
    }

    /// <summary>Steps <paramref name="count"/> frames of 1/60 s.</summary>
    protected void StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(1f / 60f);
        }
    }

    protected void RunUntil(Func<bool> condition, int maxFrames = 400)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step(1f / 60f);
        }

        Assert.True(condition(), "the condition was not met in time");
    }

    /// <summary>Steps frames of 1/60 s until the promise settles, at most <paramref name="frames"/>; gives its state.</summary>
    protected PromiseState SettleWithin(IBasePromise promise, int frames = 60)
    {
        for (var i = 0; i < frames && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }

    /// <summary>The value the promise resolves with within <paramref name="frames"/>; fails when it does not.</summary>
    protected T ResolvedWithin<T>(IPromise<T> promise, int frames = 60)
    {
        Assert.Equal(PromiseState.Resolved, SettleWithin(promise, frames));
        var value = default(T);
        promise.Done(v => value = v);
        return value!;
    }

    protected int Count(LogLevel level, string text) => Log.AtLevel(level).Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>The sound backend of every host of the test; the host's silent one when none.</summary>
    protected virtual IAudioBackend? Audio => null;

    private EngineHostOptions HostOptions() => new()
    {
        Audio = Audio,
        Device = new DeviceServices(clock: _clock, preferences: PreferenceFile.OpenInFolder(_dataFolder), application: new ApplicationInfo(_dataFolder, "0.1.0")),
    };
}
