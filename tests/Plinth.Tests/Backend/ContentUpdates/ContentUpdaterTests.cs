/*
 * Runs the content updater inside a started app and watches it through its log lines, its window
 * and the boot's restart count. A test may first call Publish to put a newer catalog in its remote
 * folder, then Start builds the app and steps past the first check. After that Pass moves time on,
 * FocusBoot raises focus changes, and the window's click handlers are called directly. Publish has
 * to come before Start wherever the check at start is meant to find an update.
 */
using System.Text.Json.Nodes;
using Engine;
using Plinth.ContentUpdates;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tests.App;
using Plinth.Tests.LiveOps;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Backend.ContentUpdates;

/// <summary>A boot whose focus the test raises and whose restarts it counts.</summary>
internal sealed class FocusBoot : DummyBoot, IBoot
{
    private event Action<bool>? Focused;

    /// <summary>
    /// Implemented explicitly, with IBoot named again in the class's base list, so code that
    /// subscribes through the interface lands on the private event that Focus raises.
    /// </summary>
    event Action<bool> IBoot.OnFocused
    {
        add => Focused += value;
        remove => Focused -= value;
    }

    public int Restarts { get; private set; }

    /// <summary>
    /// Does nothing while nobody has subscribed, so a focus raised before the app is started is
    /// lost.
    /// </summary>
    public void Focus(bool focused) => Focused?.Invoke(focused);

    /// <summary>
    /// Only counts and hands back a settled promise: the app keeps running, so a test can still
    /// read the window and the count after a restart was asked for.
    /// </summary>
    IPromise? IBoot.Restart()
    {
        Restarts++;
        return Promise.Resolved();
    }
}

/// <summary>
/// The updater with the windows module and the update window's real template, over a store whose remote catalog
/// lives in a folder of the test. Real time and the device clock move together, as they do on a device.
/// </summary>
[Collection("Host")]
public sealed class ContentUpdaterTests : LiveOpsTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test sees a catalog that
    /// another one published.
    /// </summary>
    private readonly string _remote = Directory.CreateTempSubdirectory("content-remote-").FullName;
    private readonly FocusBoot _boot = new();

    static ContentUpdaterTests() => ModuleRegistry.Register(typeof(ContentUpdater));

    private ContentUpdater Updater => Application.GetModule<ContentUpdater>()!;

    /// <summary>
    /// Null when no update window is in the stack. Tests that hide the window keep the reference
    /// they took earlier, so their later IsShown checks are about that same window object.
    /// </summary>
    private ContentUpdateWindow? Window => Application.GetModule<IWindowsManager>()!.GetWindowStack().OfType<ContentUpdateWindow>().FirstOrDefault();

    /// <summary>
    /// Counts checks by the line each outcome logs at Info level, whether or not an update was
    /// found. A check that logs neither text is not counted, and rewording either message in the
    /// updater breaks the counts here.
    /// </summary>
    private int Checks => Log.At(LogLevel.Info).Count(e => e.Text is "No content to update" || e.Text.StartsWith("Received catalog to update", StringComparison.Ordinal));

    public override void Dispose()
    {
        base.Dispose();
        // Comes last because Content.RemoteRoot points at this folder during a test. Publish
        // leaves files in it, and Directory.Delete throws on a folder with content unless
        // recursive is set.
        Directory.Delete(_remote, recursive: true);
    }

    [Fact]
    public void The_first_check_runs_at_start_then_every_120_real_seconds_and_a_focus_return_checks_only_60_seconds_after_the_last()
    {
        Start(new ContentUpdaterConfig());
        Assert.Equal(1, Checks);

        // Only 30 s after the check at start, so the focus return below falls within the 60 s
        // limit and is ignored.
        Pass(30);
        _boot.Focus(true);
        Frames(3);
        Assert.Equal(1, Checks);

        // Now 61 s after the check at start, past the limit. Losing focus still checks nothing;
        // gaining it does.
        Pass(31);
        _boot.Focus(false);
        Frames(3);
        Assert.Equal(1, Checks);
        _boot.Focus(true);
        Frames(3);
        Assert.Equal(2, Checks);
        // Exact equality holds only if the clock has not moved since the check; this class
        // advances it in Pass and not while it steps frames for the focus.
        Assert.Equal(Application.Clock!.Now.Value, Updater.lastCheckTimestamp);

        // The loop's next turn comes 120 s after the start; it is not 60 s after the focus check, so it does nothing.
        Pass(60);
        // The focus check came at 61 s and the loop's turn at 120 s, which is 59 s later and so
        // one second short.
        Assert.Equal(2, Checks);
        // Goes from 121 s to 241 s and so over the turn at 240 s, by then 179 s after the last
        // check, which makes the third.
        Pass(120);
        Assert.Equal(3, Checks);
    }

    [Fact]
    public void Without_automatic_checks_nothing_checks_at_start_on_a_timer_or_on_focus_but_a_manual_check_does()
    {
        // The focus option is left on deliberately: with automatic checks off it must have no
        // effect by itself.
        Start(new ContentUpdaterConfig { automaticallyCheckForUpdates = false, checkOnApplicationFocus = true });
        // Long enough for the turns at 120 s and 240 s, had the loop been running.
        Pass(300);
        _boot.Focus(true);
        Frames(3);
        Assert.Equal(0, Checks);

        var manual = Updater.CheckForUpdatesManually();
        Frames(5);
        Assert.Equal(PromiseState.Resolved, manual.CurrentState);
        Assert.Equal(1, Checks);
    }

    [Fact]
    public void A_found_update_opens_the_window_once_per_catalog_a_manual_check_opens_it_again_and_a_skip_ends_the_automatic_checks()
    {
        Publish("v2");
        Start(new ContentUpdaterConfig { allowSkipUpdate = true });
        var window = Window!;
        Assert.True(window.IsShown);
        var size = Updater.GetUpdateSize();
        Assert.True(size > 0);
        Assert.Equal(size.ToFileSize(), window.updateSizeText.Value!.Text);
        Assert.True(window.skipButton.SceneObject!.ActiveSelf);
        Assert.False(window.downloadingState!.ActiveSelf);

        // Hiding is not skipping: the timer's check still runs and is counted, but it finds the
        // catalog already offered and leaves the window closed.
        window.Hide();
        Frames(10);
        Pass(121);
        Assert.Equal(2, Checks);
        Assert.False(window.IsShown);

        Updater.CheckForUpdatesManually();
        Frames(10);
        Assert.True(window.IsShown);

        window.skipButton.Value!.Interactable = true;
        window.OnSkipClick();
        Frames(10);
        Assert.False(window.IsShown);
        Assert.True(Updater.updateSkipped);
        // Two timer turns and a focus return well past 60 s would each have added a check. The
        // count stays at three: the start, the timer and the manual one.
        Pass(240);
        _boot.Focus(true);
        Frames(3);
        Assert.Equal(3, Checks);
        Assert.Equal(size, Updater.GetUpdateSize());
    }

    [Fact]
    public void Where_skipping_is_not_allowed_the_window_has_no_skip_button()
    {
        Publish("v2");
        Start(new ContentUpdaterConfig { allowSkipUpdate = false });
        Assert.False(Window!.skipButton.SceneObject!.ActiveSelf);
        Assert.False(Updater.AllowSkip);
    }

    [Fact]
    public void A_download_before_any_check_found_something_is_rejected()
    {
        Start(new ContentUpdaterConfig { automaticallyCheckForUpdates = false });
        Exception? failure = null;
        // No frame is stepped before the assertion, so the rejection must already be there when
        // Download returns.
        Updater.Download((_, _) => { }).Catch(e => failure = e);
        Assert.Equal("Check for updates first", Assert.IsType<InvalidOperationException>(failure).Message);
    }

    [Fact]
    public void The_window_shows_the_download_from_zero_to_the_total_and_restarts_once_when_it_has_ended()
    {
        Publish("v2");
        Start(new ContentUpdaterConfig());
        var window = Window!;
        var total = Updater.GetUpdateSize().ToFileSize();

        window.OnDownloadClick();
        // Read before any frame has run, so this is the text the click itself sets. The pattern
        // takes zero with or without its unit, and the total is escaped because a formatted size
        // may hold a dot.
        Assert.Matches("^0B?/" + System.Text.RegularExpressions.Regex.Escape(total) + "$", window.downloadProgessText.Value!.Text);
        Assert.True(window.downloadingState!.ActiveSelf);
        Assert.False(window.updateAvailableState!.ActiveSelf);
        Frames(10);

        Assert.Equal(total + "/" + total, window.downloadProgessText.Value!.Text);
        Assert.Equal(1, _boot.Restarts);
    }

    [Fact]
    public void A_failed_download_says_so_keeps_the_content_offers_closing_and_does_not_restart()
    {
        Publish("v2");
        Start(new ContentUpdaterConfig { allowSkipUpdate = false });
        var window = Window!;
        // Set after Start, so the check at start has already found the update and opened the
        // window, and the fault meets the download.
        AssetStore.Current.Faults.FailOperation(StoreOperation.DownloadDependencies, "the service went away");

        window.OnDownloadClick();
        Frames(10);

        Assert.Equal(0, _boot.Restarts);
        Assert.True(window.IsShown);
        Assert.True(window.downloadFailedState!.ActiveSelf);
        // The offer is shown again beside the failure message, while the progress view is gone.
        Assert.True(window.updateAvailableState!.ActiveSelf);
        Assert.False(window.downloadingState!.ActiveSelf);
        Assert.True(window.closeButton!.Owner.ActiveSelf);
        Assert.True(Logged(LogLevel.Error, "The content download failed: the service went away"));

        // Closed, the same update comes back at the next automatic check, since it was never downloaded.
        window.Hide();
        Frames(10);
        Pass(121);
        // Differs from a window that was merely hidden, which stays closed at this same turn: a
        // failed download makes the catalog count as not yet offered.
        Assert.True(window.IsShown);
    }

    [Theory]
    [InlineData(StoreOperation.UpdateCatalogs)]
    [InlineData(StoreOperation.GetDownloadSize)]
    public void A_check_whose_catalog_update_or_sizing_fails_settles_as_no_update(StoreOperation failing)
    {
        Publish("v2");
        // With automatic checks off, Start makes no check that could meet the fault or find the
        // update first.
        Start(new ContentUpdaterConfig { automaticallyCheckForUpdates = false });
        AssetStore.Current.Faults.FailOperation(failing, "offline");

        var check = Updater.CheckForUpdatesManually();
        Frames(10);

        // The failure shows only in the error log: the promise resolves, the size stays zero and
        // no window opens, so a caller need not handle a rejection.
        Assert.Equal(PromiseState.Resolved, check.CurrentState);
        Assert.Equal(0, Updater.GetUpdateSize());
        Assert.Null(Window);
        Assert.True(Logged(LogLevel.Error, "offline"));
    }

    private void Start(ContentUpdaterConfig config)
    {
        Host.Device.Screen.SetSize(1080, 1920);
        Content.RemoteRoot = _remote;
        // These names must match the files Publish writes. In a test that never publishes the
        // folder stays empty and the checks find no update.
        Content.Remote = new JsonObject { ["catalog"] = "catalog.json", ["hash"] = "catalog.hash" };
        // The shipped asset has the same address as the one in the published bundle, so the remote
        // catalog replaces existing content.
        Content.Asset<ModuleConfigLink>("Configs/Zone", new TuningAsset { title = "shipped" });
        var link = Link<ContentUpdater, IContentUpdater>(Config("Configs/ContentUpdaterConfig", config));
        WindowsContent.Register(AssetStore.Current);
        ContentUpdateWindowTemplate.Register(AssetStore.Current);
        TestApp.Create(_boot, new EngineLogger(), new ListManifest([.. Links.Core, Windows(), link]), debugMode: true);
        FramesUntil(() => Plinth.Core.App.State == AppState.ModulesInitialized, 40);
        // Further frames after the modules are ready, in which the first check can end and the
        // window can open; tests read both straight after Start.
        Frames(10);
    }

    /// <summary>A remote catalog of version <paramref name="version"/> whose one asset comes in a bundle.</summary>
    private void Publish(string version)
    {
        AssetTypeRegistry.Register<TuningAsset>();
        var bundle = $$"""{ "assets": { "Configs/Zone": { "$type": "{{typeof(TuningAsset).FullName}}", "title": "{{version}}" } } }""";
        File.WriteAllText(Path.Combine(_remote, "configs.json"), bundle);
        // The version text itself serves as the hash, so a different version gives a different
        // hash file.
        File.WriteAllText(Path.Combine(_remote, "catalog.hash"), version);
        // Size counts characters while the hash is taken over UTF-8 bytes. The two describe the
        // same file as long as the text is plain ASCII, so keep the version ASCII too.
        var catalog = new ContentCatalogData
        {
            Id = "content", Version = version,
            Entries = [new ContentCatalogEntry { Address = "Configs/Zone", Type = typeof(TuningAsset).FullName!, Bundle = "configs" }],
            Bundles = [new ContentBundleInfo { Name = "configs", Id = "configs.json", Size = bundle.Length, Hash = BundleProvider.HashOf(System.Text.Encoding.UTF8.GetBytes(bundle)) }],
        };
        File.WriteAllText(Path.Combine(_remote, "catalog.json"), catalog.ToJson());
    }

    /// <summary>Real time and the device clock move on together, one second per frame.</summary>
    private void Pass(int seconds)
    {
        // Steps second by second, clock first, so each frame already sees the new time and no
        // timer turn is jumped over.
        for (var i = 0; i < seconds; i++)
        {
            DeviceClock.Advance(TimeSpan.FromSeconds(1));
            Frames(1, 1f);
        }
    }
}

/// <summary>A data asset with one text, for content that an update changes.</summary>
public sealed class TuningAsset : ModuleConfig
{
    public string title = string.Empty;
}
