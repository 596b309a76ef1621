using Brannock.Core;
using Engine;
using Engine.Raylib;
using Plinth.Core;

namespace Brannock.Desktop.Hosting;

/// <summary>Starts the game in the mode the command line asked for and turns the outcome into an exit code.</summary>
internal static class Launcher
{
    private const float HeadlessFrame = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        if (options.CheckImage != null)
        {
            return CheckImage(options.CheckImage);
        }

        using var logging = AppLogging.Start(options.DataPath);
        EngineLog.Log($"Brannock {typeof(Launcher).Assembly.GetName().Version} starting; data folder '{options.DataPath}'.");
        try
        {
            KernelLoadHooks.Register();
            var device = new DeviceServices(
                preferences: PreferenceFile.OpenInFolder(options.DataPath),
                application: new ApplicationInfo(options.DataPath),
                urls: new SystemUrlOpener());
            return options.Headless ? RunHeadless(options, device) : RunWindow(options, device);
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

    private static int RunWindow(LaunchOptions options, DeviceServices device)
    {
        if (options.Scene == null)
        {
            GameContent.WarmUpAsync();
        }

        using var window = new RaylibWindowHost(new RaylibWindowOptions { ExtraCharacters = GameContent.Characters, Device = device });
        Install(window.Host, options, headless: false);
        if (!window.Run(options.Frames, options.Screenshot))
        {
            EngineLog.LogError($"The screenshot '{options.Screenshot}' was not written.");
            return 1;
        }

        return 0;
    }

    private static void Install(EngineHost host, LaunchOptions options, bool headless)
    {
        if (options.Unthrottled)
        {
            host.Time.TargetFrameRate = -1;
        }

        if (options.Scene != null)
        {
            DevScenes.Build(options.Scene, host);
            return;
        }

        var content = AssetStoreOptions.ShippedContent();
        var boot = GameContent.Install(host, new AssetStore(new AssetStoreOptions { ContentRoot = content.ContentRoot, Headless = headless }));
        if (options.Unthrottled)
        {
            // The boot sets the frame rate it was authored with; a measuring run keeps it unthrottled.
            boot.targetFrameRate = -1;
        }
    }

    private static int RunHeadless(LaunchOptions options, DeviceServices device)
    {
        // Nothing is drawn headless: pictures keep their sizes only.
        ArtGenerators.PixelsEnabled = false;
        using var host = new EngineHost(new EngineHostOptions { Device = device });
        Install(host, options, headless: true);
        host.RunFor(options.Seconds!.Value, HeadlessFrame);
        host.RequestQuit();
        host.Step(HeadlessFrame);
        EngineLog.Log($"Headless run finished after {host.FrameCount} frames.");
        return 0;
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
