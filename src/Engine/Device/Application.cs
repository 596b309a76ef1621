namespace Engine;

/// <summary>Static view of the current host's application services.</summary>
public static class Application
{
    private static EngineHost Host => EngineHost.RequireCurrent();

    public static string Version => Host.Device.Application.Version;

    public static string Platform => Host.Device.Application.Platform;

    public static string PersistentDataPath => Host.Device.Application.DataPath;

    public static bool IsEditor => Host.Device.Application.IsEditor;

    /// <summary>Opens an http or https address in the system browser; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string? url) => Host.Device.Urls.Open(url);

    public static string ClipboardText
    {
        get => Host.Device.Clipboard.Text;
        set => Host.Device.Clipboard.Text = value;
    }

    /// <summary>Asks the host to quit; behaviours hear it at the start of the next frame.</summary>
    public static void Quit() => Host.RequestQuit();
}
