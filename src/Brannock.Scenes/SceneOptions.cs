using Brannock.Desktop.Hosting;
using Engine;

namespace Brannock.Scenes;

/// <summary>
/// This program's own flags: the development scene to run instead of the game, or the previews to open over it. The
/// desktop program's flags (data folder, screenshot, frames, headless, unthrottled ...) go on to it unchanged.
/// </summary>
internal sealed class SceneOptions : IDevelopmentLaunch
{
    public static string Usage { get; } =
        "usage: Brannock.Scenes [--scene NAME] [--show-window NAME] [--show-live-ops NAME] [--show-ad] [--developer] " + LaunchOptions.Flags + Environment.NewLine
        + "  --scene: " + string.Join(", ", DevScenes.Names) + Environment.NewLine
        + "  --show-window: " + string.Join(", ", WindowPreview.Names) + Environment.NewLine
        + "  --show-live-ops: " + string.Join(", ", LiveOpsPreview.Names);

    /// <summary>A development scene to run instead of the game, or none.</summary>
    public string? Scene { get; private set; }

    /// <summary>A game window to open over the game once it has started, or none.</summary>
    public string? ShowWindow { get; private set; }

    /// <summary>A live-operations window to show over the game once it has started, or none.</summary>
    public string? ShowLiveOps { get; private set; }

    /// <summary>Show a rewarded ad as soon as one is ready, to look at the ad over the game (nothing is granted).</summary>
    public bool ShowAd { get; private set; }

    /// <summary>
    /// The settings window shows its developer controls (they grant for free) without asking the backend. Only this
    /// program takes the flag, and only its debug build acts on it: the game a player runs never shows them on a flag.
    /// </summary>
    public bool Developer { get; private set; }

    public bool ReplacesGame => Scene != null;

    /// <summary>Takes this program's flags out of <paramref name="args"/>; on a mistake, null and what was wrong.</summary>
    /// <param name="args">The whole command line.</param>
    /// <param name="rest">The arguments left for the desktop program.</param>
    /// <param name="error">What was wrong, when null is returned.</param>
    public static SceneOptions? Take(IReadOnlyList<string> args, out List<string> rest, out string? error)
    {
        var o = new SceneOptions();
        rest = [];
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--scene":
                    o.Scene = Value();
                    error = DevScenes.Exists(o.Scene) ? null : $"--scene needs one of: {string.Join(", ", DevScenes.Names)}";
                    break;
                case "--show-window":
                    o.ShowWindow = Value();
                    error = WindowPreview.Exists(o.ShowWindow) ? null : $"--show-window needs one of: {string.Join(", ", WindowPreview.Names)}";
                    break;
                case "--show-live-ops":
                    o.ShowLiveOps = Value();
                    error = LiveOpsPreview.Exists(o.ShowLiveOps) ? null : $"--show-live-ops needs one of: {string.Join(", ", LiveOpsPreview.Names)}";
                    break;
                case "--show-ad":
                    o.ShowAd = true;
                    break;
                case "--developer":
                    o.Developer = true;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }

            if (error != null)
            {
                return null;
            }
        }

        if (o.Scene != null && (o.ShowWindow != null || o.ShowLiveOps != null || o.ShowAd))
        {
            error = "--scene runs a scene of its own: it does not go with --show-window, --show-live-ops or --show-ad";
            return null;
        }

        return o;
    }

    public string? ContentRoot(string shipped) => WindowPreview.ContentFor(ShowWindow, shipped);

    public void Install(EngineHost host, bool unthrottled)
    {
#if DEBUG
        global::Brannock.Screens.SettingsTemplates.DeveloperControlsByDefault = Developer;
#endif
        if (Scene != null)
        {
            DevScenes.Build(Scene, host, unthrottled);
            return;
        }

        if (ShowAd)
        {
            Persistent("Ad Preview").AddComponent<AdPreview>();
        }

        if (ShowLiveOps != null)
        {
            Persistent("Live-Ops Preview").AddComponent<LiveOpsPreview>().window = ShowLiveOps;
        }

        if (ShowWindow != null)
        {
            Persistent("Window Preview").AddComponent<WindowPreview>().window = ShowWindow;
        }
    }

    /// <summary>A scene object that outlives the boot scene, as what opens over the game must.</summary>
    private static SceneObject Persistent(string name)
    {
        var preview = new SceneObject(name);
        preview.MarkPersistent();
        return preview;
    }
}
