namespace Engine;

/// <summary>
/// Keeps the game's reads and writes inside its data folder. A symbolic link in the folder (planted there, or left by
/// another program) would take the log, the backend's database, the download cache or the save to any file the
/// player's account can reach, so nothing under the folder is used through one; the folder itself may be a link, as
/// the player chose it.
/// </summary>
public static class DataFolderLinks
{
    /// <summary>
    /// The first entry on the way from <paramref name="folder"/> (itself not looked at) down to <paramref name="path"/>
    /// (included) that is a symbolic link; none when there is none. Entries that do not exist yet end the look.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="path"/> is not under <paramref name="folder"/>.</exception>
    public static string? FindLink(string folder, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var current = Path.GetFullPath(folder);
        var relative = Path.GetRelativePath(current, Path.GetFullPath(path));
        if (relative == ".")
        {
            return null;
        }

        if (Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{path}\" is not in the folder \"{folder}\".", nameof(path));
        }

        foreach (var segment in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, segment);
            if (IsLink(current))
            {
                return current;
            }

            if (!Path.Exists(current))
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>
    /// The one line that says <paramref name="what"/> at <paramref name="path"/> is not used because of a link on the
    /// way to it; none when there is no link and it may be used.
    /// </summary>
    public static string? Refusal(string folder, string path, string what) =>
        FindLink(folder, path) is { } link
            ? $"{what} \"{path}\" is not used: \"{link}\" is a symbolic link, and nothing in the data folder is followed out of it."
            : null;

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (a dangling one included).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable as a link: whatever uses the entry meets the same error and reports it there.
            return false;
        }
    }
}
