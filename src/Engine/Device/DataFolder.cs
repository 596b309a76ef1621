namespace Engine;

/// <summary>
/// Finds the folder the application keeps its data in: the <c>--data-dir DIR</c> argument when given,
/// else <c>$XDG_DATA_HOME/Brannock</c>, else <c>~/.local/share/Brannock</c>.
/// </summary>
public static class DataFolder
{
    public const string ProductFolderName = "Brannock";

    public const string ArgumentName = "--data-dir";

    /// <summary>Resolves the folder from the process environment and creates it.</summary>
    public static string Open(IReadOnlyList<string> args)
    {
        var path = Resolve(args, Environment.GetEnvironmentVariable);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Resolves the folder without touching the disk. <paramref name="environment"/> reads an environment
    /// variable (null when unset). Throws <see cref="ArgumentException"/> when <c>--data-dir</c> has no value,
    /// rather than falling back to the default folder and touching the player's real data.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);

        var fromArgs = FindArgument(args);
        if (fromArgs is not null)
        {
            return Path.GetFullPath(fromArgs);
        }

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.GetFullPath(Path.Combine(xdg, ProductFolderName));
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException($"No home folder is known; start with {ArgumentName} DIR.");
        }

        return Path.GetFullPath(Path.Combine(home, ".local", "share", ProductFolderName));
    }

    private static string? FindArgument(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            string? value;
            if (args[i] == ArgumentName)
            {
                value = i + 1 < args.Count ? args[++i] : null;
            }
            else if (args[i].StartsWith(ArgumentName + "=", StringComparison.Ordinal))
            {
                value = args[i][(ArgumentName.Length + 1)..];
            }
            else
            {
                continue;
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                throw new ArgumentException($"{ArgumentName} needs a folder, as in {ArgumentName} /path/to/data.", nameof(args));
            }

            found = value;
        }

        return found;
    }
}
