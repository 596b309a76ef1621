using System.Globalization;
using Engine;

namespace Brannock.Desktop.Hosting;

/// <summary>The command line: where the player's data lives, which backend to use, and the modes for tools and measuring.</summary>
public sealed class LaunchOptions
{
    /// <summary>The program's own flags; a development build adds its own in front.</summary>
    public const string Flags =
#if DEBUG
        "[--data-dir DIR] [--backend URL[,URL...]] [--screenshot FILE [--frames N]] [--frames N] [--headless --seconds S] [--unthrottled] [--check-image FILE] [--bake-art FILE] [--help]";
#else
        "[--data-dir DIR] [--backend URL[,URL...]] [--screenshot FILE [--frames N]] [--frames N] [--headless --seconds S] [--unthrottled] [--check-image FILE] [--bake-art FILE] [--help]";
#endif

    public const string Usage = "usage: Brannock " + Flags;

    public const int DefaultScreenshotFrames = 60;

    /// <summary>Where saves, settings and the log go (see <see cref="DataFolder"/>).</summary>
    public string DataPath { get; private set; } = string.Empty;

    public string? Screenshot { get; private set; }

    /// <summary>Stop after this many frames; none runs until the window closes.</summary>
    public int? Frames { get; private set; }

    public bool Headless { get; private set; }

    public float? Seconds { get; private set; }

    public string? CheckImage { get; private set; }

    /// <summary>Make the game's pictures and sounds and write them into this file (<see cref="BakedArt"/>), then end.</summary>
    public string? BakeArt { get; private set; }

    /// <summary>Run frames as fast as the machine allows (for measuring), not at the target frame rate.</summary>
    public bool Unthrottled { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>A standalone game backend to use; none starts the embedded one.</summary>
    public Uri? Backend { get; private set; }

    /// <summary>Further nodes of that backend, which the client moves to when the first cannot be reached.</summary>
    public IReadOnlyList<Uri> BackendFallbacks { get; private set; } = [];

    /// <summary>Reads the arguments; on a mistake, null and what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case DataFolder.ArgumentName:
                    // Resolved below, with the environment, the same way the engine does.
                    i++;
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
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--frames needs a whole number above 0";
                        return null;
                    }

                    o.Frames = frames;
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    return o;
                case "--unthrottled":
                    o.Unthrottled = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !(seconds > 0f) || float.IsInfinity(seconds))
                    {
                        error = "--seconds needs a number of seconds above 0";
                        return null;
                    }

                    o.Seconds = seconds;
                    break;
                case "--backend":
                    var nodes = new List<Uri>();
                    foreach (var text in (Value() ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!Uri.TryCreate(text, UriKind.Absolute, out var node) || (node.Scheme != Uri.UriSchemeHttp && node.Scheme != Uri.UriSchemeHttps))
                        {
                            error = "--backend needs http or https addresses, separated by commas";
                            return null;
                        }

                        nodes.Add(node);
                    }

                    if (nodes.Count == 0)
                    {
                        error = "--backend needs http or https addresses, separated by commas";
                        return null;
                    }

                    o.Backend = nodes[0];
                    o.BackendFallbacks = nodes.Skip(1).ToList();
                    break;
                case "--bake-art":
                    o.BakeArt = Value();
                    if (string.IsNullOrWhiteSpace(o.BakeArt))
                    {
                        error = "--bake-art needs a file name";
                        return null;
                    }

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
                    if (arg.StartsWith(DataFolder.ArgumentName + "=", StringComparison.Ordinal))
                    {
                        break;
                    }

                    error = $"unknown argument '{arg}'";
                    return null;
            }
        }

        try
        {
            o.DataPath = DataFolder.Resolve(args, Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            error = e is ArgumentException { ParamName: { } name } ? e.Message.Replace($" (Parameter '{name}')", string.Empty, StringComparison.Ordinal) : e.Message;
            return null;
        }

        error = o.Validate();
        return error == null ? o : null;
    }

    private string? Validate()
    {
        if (BakeArt != null && (Headless || Screenshot != null || Frames != null))
        {
            return "--bake-art runs on its own";
        }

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

        if (Screenshot != null && Frames == null)
        {
            Frames = DefaultScreenshotFrames;
        }

        return null;
    }
}
