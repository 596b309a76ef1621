/*
 * Turns the command line into one options object, or an error text. Parse walks the arguments once
 * from left to right and fills a fresh object, which callers can read but not set. Validate then
 * checks the combinations that no single argument can decide and fills in a default that depends
 * on two of them. The caller gets either an object and a null error, or null and a message.
 */
using System.Globalization;

namespace Brannock.Hosting;

/// <summary>The command line: where the player's data lives, and the development modes.</summary>
internal sealed class LaunchOptions
{
    public const string Usage =
        "usage: Brannock [--data-dir DIR] [--screenshot FILE [--frames N]] [--frames N] [--headless --seconds S] [--check-image FILE]";

    public const int DefaultScreenshotFrames = 60;

    /// <summary>Where saves, settings and the log go.</summary>
    public string DataFolder { get; private set; } = DefaultDataFolder();

    public string? Screenshot { get; private set; }

    /// <summary>Stop after this many frames; none runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public bool Headless { get; private set; }

    public float? Seconds { get; private set; }

    public string? CheckImage { get; private set; }

    /// <summary>$XDG_DATA_HOME/Brannock, else ~/.local/share/Brannock (the platform's local data folder elsewhere).</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one. DoNotVerify returns the folder's
        // path even when it does not exist yet; without it the result could be empty and the data
        // folder would turn relative.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(root, "Brannock");
    }

    /// <summary>Reads the arguments; on a mistake, null and what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Moves i past the value, so the loop does not read it again as an option. At the end
            // of the list it gives null, which each caller's own check turns into its error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }

                    // Fixes a relative folder against the working directory at parse time, so a
                    // later change of directory does not move the data.
                    o.DataFolder = Path.GetFullPath(dir);
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    break;
                case "--frames":
                    // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" fail to parse,
                    // as does a missing value; "0" parses and is caught by the range test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a whole number above 0";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seconds":
                    // Written as !(seconds > 0f) because NaN fails every comparison and is
                    // rejected this way; infinity passes it and needs its own test.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !(seconds > 0f) || float.IsInfinity(seconds))
                    {
                        error = "--seconds needs a number of seconds above 0";
                        return null;
                    }

                    o.Seconds = seconds;
                    break;
                case "--check-image":
                    o.CheckImage = Value();
                    if (string.IsNullOrWhiteSpace(o.CheckImage))
                    {
                        error = "--check-image needs a file name";
                        return null;
                    }

                    break;
                default:
                    error = $"unknown argument '{arg}'";
                    return null;
            }
        }

        // Runs after the loop, so the order of the arguments does not matter.
        error = o.Validate();
        return error == null ? o : null;
    }

    private string? Validate()
    {
        if (Headless && Seconds == null)
        {
            return "--headless needs --seconds S";
        }

        if (Seconds != null && !Headless)
        {
            return "--seconds only goes with --headless";
        }

        if (Headless && (Screenshot != null || Frames != null))
        {
            return "--headless has no window to take a screenshot of or count frames in";
        }

        // A screenshot run must end by itself: "--screenshot a.png" alone gets 60 frames, while an
        // added "--frames 10" keeps 10.
        if (Screenshot != null && Frames == null)
        {
            Frames = DefaultScreenshotFrames;
        }

        return null;
    }
}
