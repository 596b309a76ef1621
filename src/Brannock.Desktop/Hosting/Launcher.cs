using System.Runtime;
using Brannock.Core;
using Engine;
using Engine.Raylib;
using Plinth.Core;
using Sdk.Store;

namespace Brannock.Desktop.Hosting;

/// <summary>Starts the game in the mode the command line asked for and turns the outcome into an exit code.</summary>
public static class Launcher
{
    public const string StoreRecordFile = "local-store.json";

    /// <summary>The data folder's record of the methods compiled at start-up, for the next start.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    private const float HeadlessFrame = 1f / 60f;

    /// <summary>
    /// A first start has no profile of its own: it begins with the one a Release build records next to the program (a
    /// headless run of the same build), and records its own from there. Without one it starts as before.
    /// </summary>
    internal static void SeedStartupProfile(string dataPath, string? programFolder = null)
    {
        var shipped = Path.Combine(programFolder ?? AppContext.BaseDirectory, StartupProfileFile);
        var own = Path.Combine(dataPath, StartupProfileFile);
        try
        {
            if (!File.Exists(own) && File.Exists(shipped))
            {
                File.Copy(shipped, own);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start: the methods are compiled as they are first called instead.
        }
    }

    /// <summary>
    /// Reads the command line and runs what it asks for: a mistake prints <paramref name="usage"/> and ends with code 2.
    /// </summary>
    /// <param name="args">The arguments the program's own flags are read from.</param>
    /// <param name="development">What a development build puts in place of the game or over it; none for the game.</param>
    /// <param name="usage">The usage line of the program that was started.</param>
    public static int Start(IReadOnlyList<string> args, IDevelopmentLaunch? development, string usage)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Brannock: {error}");
            Console.Error.WriteLine(usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(usage);
            return 0;
        }

        return Run(options, development);
    }

    internal static int Run(LaunchOptions options, IDevelopmentLaunch? development = null)
    {
        if (options.CheckImage != null)
        {
            return CheckImage(options.CheckImage);
        }

        if (!options.Headless)
        {
            // The graphics driver the window loads is most of what opening it costs; it loads on a worker from here,
            // while this thread opens the log and starts the game's other work.
            WindowLibraries.PreloadInBackground();
        }

        // Before the log, whose file a second instance would otherwise take over.
        if (!DataFolderAccess.Open(options.DataPath, out var folderLock))
        {
            return 1;
        }

        using var heldLock = folderLock;

        // The methods the last start compiled are compiled again on spare cores from here on, while this thread opens
        // the window and builds the game, instead of one at a time as each is first called. The profile is the data
        // folder's, which this instance now holds.
        var profileRefused = DataFolderLinks.Refusal(options.DataPath, Path.Combine(options.DataPath, StartupProfileFile), "The start-up profile");
        if (profileRefused == null)
        {
            SeedStartupProfile(options.DataPath);
            ProfileOptimization.SetProfileRoot(options.DataPath);
            ProfileOptimization.StartProfile(StartupProfileFile);
        }

        using var signals = QuitSignals.Listen();
        using var logging = AppLogging.Start(options.DataPath);
        EngineLog.Log($"Brannock {typeof(Launcher).Assembly.GetName().Version} starting; data folder '{options.DataPath}'.");
        if (profileRefused != null)
        {
            EngineLog.LogWarning(profileRefused + " The start-up compiles its methods as they are first called.");
        }

        StartupTrace.Mark("log open");
        try
        {
            if (options.BakeArt != null)
            {
                using var services = LaunchServices.Open(options);
                return Bake(options, development, services.Device, signals, services.Backend);
            }

            if (options.Headless)
            {
                using var services = LaunchServices.Open(options);
                var exitCode = RunHeadless(options, development, services.Device, signals, services.Backend);
                return DataFolderAccess.Flush(services.Device.Preferences) ? exitCode : 1;
            }

            // The window opens on this thread and nothing else needs it: the fonts' characters, the backend, the store
            // and the device's files are made on workers meanwhile, and waited for where the window needs each.
            var characters = Task.Run(static () => GameContent.Characters);
            var opening = Task.Run(() => LaunchServices.Open(options));
            var asked = false;
            try
            {
                var exitCode = RunWindow(options, development, characters, opening, () => asked = true, signals);
                return DataFolderAccess.Flush(opening.Result.Device.Preferences) ? exitCode : 1;
            }
            finally
            {
                LaunchServices.CloseWhenMade(opening, reportFailure: !asked);
            }
        }
        catch (WindowUnavailableException e)
        {
            EngineLog.LogError(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return 1;
        }
    }

    /// <summary>What a window's game reads its content with, made on workers while the window opens.</summary>
    private sealed record WindowContent(BakedArt? Baked, Task<AssetStore> Made, Task<AssetStore> Registered);

    /// <summary>
    /// Opens the baked art and starts, on workers, what the game needs of no window: the types' registration, the
    /// pictures of the first frames, and the store with the game's registrations on it. The store and what the game
    /// registers on it need no host: they are made while the window's worker waits for the device services and makes
    /// the host. The store is made before the host, which a store made later on another thread would join from that
    /// thread. The first scene is built on the store once the registrations have ended, as the store's lists are one
    /// thread's at a time.
    /// </summary>
    private static WindowContent PrepareContent(LaunchOptions options, IDevelopmentLaunch? development)
    {
        var baked = OpenBakedArt();
        ArtGenerators.Baked = baked;
        var content = ContentOptions(options, development, headless: false, readAhead: true, baked, static () => EngineHost.Current?.Audio.IsSilent == true);
        GameContent.RegisterInBackground();
        GameContent.WarmUpAsync();
        var made = Task.Factory.StartNew(() => new AssetStore(content), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var registered = made.ContinueWith(
            static store => GameContent.RegisterContent(store.GetAwaiter().GetResult()), CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        return new WindowContent(baked, made, registered);
    }

    private static int RunWindow(LaunchOptions options, IDevelopmentLaunch? development, Task<string> characters, Task<LaunchServices> opening, Action asked, QuitSignals signals)
    {
        // What the game needs of no window starts on a worker now (this thread goes straight on to open the window),
        // and goes on while the window opens.
        var content = development is { ReplacesGame: true } ? null : Task.Run(() => PrepareContent(options, development));
        try
        {
            return OpenAndRun(options, development, characters, opening, asked, signals, content);
        }
        finally
        {
            if (content is { IsCompletedSuccessfully: true })
            {
                content.Result.Baked?.Dispose();
            }
        }
    }

    private static int OpenAndRun(LaunchOptions options, IDevelopmentLaunch? development, Task<string> characters, Task<LaunchServices> opening, Action asked, QuitSignals signals, Task<WindowContent>? content)
    {
        // The game (not a development scene) is installed on its host on the window's worker while the window opens.
        Boot? boot = null;
        using var window = new RaylibWindowHost(new RaylibWindowOptions
        {
            ExtraCharacters = characters.GetAwaiter().GetResult(),
            DeviceWhileOpening = () =>
            {
                content?.GetAwaiter().GetResult().Made.GetAwaiter().GetResult();
                return opening.GetAwaiter().GetResult().Device;
            },
            Opened = asked,
            Prepare = content == null ? null : host =>
            {
                boot = Install(host, options, development, content.GetAwaiter().GetResult().Registered.GetAwaiter().GetResult());
                StartupTrace.Mark("game installed");
            },
        });
        var backend = opening.Result.Backend;
        signals.Attach(window.Host);
        if (content == null)
        {
            boot = Install(window.Host, options, development, null);
            StartupTrace.Mark("game installed");
        }

        // The service inside the game starts on workers while the window opens and the loading screen shows; the
        // modules are the first to call it, after the boot's delay, so that is where it is waited for.
        void Connect()
        {
            backend.Connect();
            StartupTrace.Mark("game backend connected");
        }

        if (boot != null)
        {
            boot.BeforeModules = Connect;
        }
        else
        {
            Connect();
        }

        if (!window.Run(options.Frames, options.Screenshot))
        {
            EngineLog.LogError($"The screenshot '{options.Screenshot}' was not written.");
            return 1;
        }

        return 0;
    }

    /// <summary>The data folder's sub-folder that keeps downloaded content updates between runs.</summary>
    public const string ContentCacheFolder = "content-cache";

    /// <summary>The download cache's folder; none (updates last until the process ends) when it is a link.</summary>
    private static string? DownloadCache(string dataFolder)
    {
        var cache = Path.Combine(dataFolder, ContentCacheFolder);
        if (DataFolderLinks.Refusal(dataFolder, cache, "The download cache") is { } refused)
        {
            EngineLog.LogWarning(refused + " Content updates are kept in memory only.");
            return null;
        }

        return cache;
    }

    /// <summary>
    /// The game's content: the shipped folder (or a development build's copy of it), with its download cache. A window's
    /// sounds made once its host has no sound device (<paramref name="unheard"/>) keep no samples.
    /// </summary>
    private static AssetStoreOptions ContentOptions(LaunchOptions options, IDevelopmentLaunch? development, bool headless, bool readAhead, BakedArt? baked = null, Func<bool>? unheard = null)
    {
        var shipped = AssetStoreOptions.ShippedContent();
        var root = development?.ContentRoot(shipped.ContentRoot!) ?? shipped.ContentRoot;
        return new AssetStoreOptions
        {
            ContentRoot = root, Headless = headless, DownloadCacheRoot = DownloadCache(options.DataPath),
            SoundFactory = new SynthSoundFactory { Baked = baked, Unheard = unheard },
            CatalogReadAhead = readAhead ? AssetStore.ReadCatalogAsync(root, shipped.CatalogFile) : null,
            // A window's frame counts for at most a third of a second, so a frame stretched past that loses time from
            // the boot's delay and the game's clock. The store's own loads (the start-up's preloads on a busy machine)
            // are spread over frames so that they alone never take a frame there; what else a frame does is not theirs
            // to bound.
            FrameBudget = headless ? null : TimeSpan.FromSeconds(RaylibWindowHost.MaxFrameDelta * 0.75f),
        };
    }

    /// <summary>
    /// Builds the game on its content, with what a development build puts over it, or that build's own scene (no
    /// content, no boot), on the host.
    /// </summary>
    private static Boot? Install(EngineHost host, LaunchOptions options, IDevelopmentLaunch? development, AssetStore? store)
    {
        if (options.Unthrottled)
        {
            host.Time.TargetFrameRate = -1;
        }

        development?.Install(host, options.Unthrottled);
        if (development is { ReplacesGame: true })
        {
            return null;
        }

        ArgumentNullException.ThrowIfNull(store);
        var boot = GameContent.OpenBootScene(host, store);
        if (options.Unthrottled)
        {
            // The boot sets the frame rate it was authored with; a measuring run keeps it unthrottled.
            boot.targetFrameRate = -1;
        }

        return boot;
    }

    /// <summary>
    /// The pictures and sounds this build made ahead of time, next to the program; none (and they are made at run time)
    /// when the file is missing, or is stale or damaged, which is worth a warning.
    /// </summary>
    private static BakedArt? OpenBakedArt()
    {
        var path = Path.Combine(AppContext.BaseDirectory, BakedArt.FileName);
        var baked = BakedArt.Open(path, out var problem);
        if (baked != null)
        {
            EngineLog.Log($"Baked art: {baked.PictureCount} pictures and {baked.SoundCount} sounds are read from '{path}'; the rest are made at run time.");
        }
        else if (File.Exists(path))
        {
            EngineLog.LogWarning($"The baked art is not used: {problem}. Pictures and sounds are made at run time.");
        }
        else
        {
            EngineLog.Log($"No baked art next to the program ({problem}); pictures and sounds are made at run time.");
        }

        return baked;
    }

    /// <summary>
    /// Makes the file of baked art: what a window paints ahead of the game (<see cref="GameContent.WarmUpAsync"/>) and
    /// the game's first start, run without a window (as <see cref="RunHeadless"/>, but painting and rendering), with
    /// every picture painted recorded; then the content's own pictures and sounds are made, and all are written.
    /// </summary>
    private static int Bake(LaunchOptions options, IDevelopmentLaunch? development, DeviceServices device, QuitSignals signals, GameBackendConnection backend)
    {
        var writer = new BakedArtWriter();
        ArtGenerators.Recording = writer;
        try
        {
            var content = ContentOptions(options, development, headless: false, readAhead: false);
            GameContent.WarmUpAsync().GetAwaiter().GetResult();
            Play(options, development, device, signals, backend, content, BakeSeconds);
            ArtGenerators.FinishPainting();
            writer.AddContent(content);
            writer.Save(options.BakeArt!);
            EngineLog.Log($"Baked {writer.PictureCount} pictures and {writer.SoundCount} sounds into '{options.BakeArt}'.");
            return 0;
        }
        finally
        {
            ArtGenerators.Recording = null;
        }
    }

    /// <summary>Game time the baking run plays: past the start-up and its first screen, on any machine.</summary>
    private const float BakeSeconds = 8f;

    private static int RunHeadless(LaunchOptions options, IDevelopmentLaunch? development, DeviceServices device, QuitSignals signals, GameBackendConnection backend)
    {
        // Nothing is drawn headless: pictures keep their sizes only.
        ArtGenerators.PixelsEnabled = false;
        Play(options, development, device, signals, backend, ContentOptions(options, development, headless: true, readAhead: false), options.Seconds!.Value);
        return 0;
    }

    private static void Play(LaunchOptions options, IDevelopmentLaunch? development, DeviceServices device, QuitSignals signals, GameBackendConnection backend, AssetStoreOptions content, float seconds)
    {
        using var host = new EngineHost(new EngineHostOptions { Device = device });
        signals.Attach(host);
        Install(host, options, development, development is { ReplacesGame: true }
            ? null
            : GameContent.RegisterContent(new AssetStore(content)));
        backend.Connect();
        var frames = (int)Math.Ceiling(seconds / HeadlessFrame - 1e-6);
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            host.Step(HeadlessFrame);
        }

        if (!host.QuitRequested)
        {
            host.RequestQuit();
            host.Step(HeadlessFrame);
        }

        EngineLog.Log($"Headless run finished after {host.FrameCount} frames.");
    }

    private static int CheckImage(string path)
    {
        var problem = ImageCheck.FindProblem(path);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        Console.WriteLine($"'{path}' shows a picture.");
        return 0;
    }
}
