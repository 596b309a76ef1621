using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>Opens addresses with the desktop's opener program (xdg-open on Linux, open on macOS).</summary>
public sealed class SystemUrlOpener : UrlOpener
{
    private readonly string _command;

    /// <param name="command">The opener program; by default the platform's own.</param>
    public SystemUrlOpener(string? command = null)
    {
        _command = command ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    protected override bool Launch(Uri uri)
    {
        // The address goes as one argument, with no shell in between to interpret it.
        var start = new ProcessStartInfo(_command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // A desktop with no opener program for pages is the machine's, not the game's: it goes on without the page.
            EngineLog.LogWarning($"Could not open \"{uri.AbsoluteUri}\" with \"{_command}\": {e.Message}");
            return false;
        }
    }
}
