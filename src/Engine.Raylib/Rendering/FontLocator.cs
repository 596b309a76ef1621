/*
 * Turns a fontconfig pattern and a file name into an ordered series of paths and picks the first
 * that passes a check of extension and existence. The series is produced lazily, so the folders
 * are tried only when the answer from fc-match is missing or rejected. Nothing is remembered
 * between searches, and a null result means no candidate was usable.
 */
using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Finds the UI font on this machine: asks fontconfig first, then tries the places distributions install DejaVu Sans.
/// Only TrueType/OpenType files count, since those are what the renderer can rasterise.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Tried in this order, and only directly inside each folder: subfolders are not searched.
    /// </summary>
    private static readonly string[] _folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    ];

    public static string? FindRegular() => Find("DejaVu Sans", "DejaVuSans.ttf");

    public static string? FindBold() => Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");

    /// <summary>The first usable candidate: fontconfig's answer, then the known folders.</summary>
    public static string? Find(string fontconfigPattern, string fileName) =>
        Candidates(fontconfigPattern, fileName).FirstOrDefault(IsUsable);

    public static IEnumerable<string> Candidates(string fontconfigPattern, string fileName)
    {
        // fc-match names the closest font it has, so this path may belong to another family than
        // the pattern asks for.
        var matched = AskFontconfig(fontconfigPattern);
        if (matched != null)
        {
            yield return matched;
        }

        foreach (var folder in _folders)
        {
            yield return Path.Combine(folder, fileName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With an empty home the combined paths would be relative and be looked up under the
        // current directory.
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts", fileName);
            yield return Path.Combine(home, ".fonts", fileName);
        }
    }

    /// <summary>
    /// Judges by name, not content: "A.TTF" passes if it exists, while an existing "A.ttc" does
    /// not.
    /// </summary>
    public static bool IsUsable(string path)
    {
        var ext = Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
            && File.Exists(path);
    }

    private static string? AskFontconfig(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            // Prints the file path alone. As a separate list entry, a pattern with a space such as
            // "DejaVu Sans:bold" needs no quoting.
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            var path = output.Trim();
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the known folders are tried next.
            return null;
        }
    }
}
