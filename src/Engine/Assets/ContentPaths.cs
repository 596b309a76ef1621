namespace Engine;

/// <summary>
/// Checks that keep addresses and location ids from naming files outside their folder: a content path is relative,
/// uses "/" between segments, and has no empty, "." or ".." segment, no drive, no backslash and no control character;
/// and its real location, with every symbolic link on the way followed, is inside the folder too.
/// </summary>
internal static class ContentPaths
{
    public static bool IsSafeRelative(string? path, out string reason)
    {
        reason = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            reason = "it is empty";
            return false;
        }

        if (path.StartsWith('/') || path.StartsWith('\\') || Path.IsPathRooted(path) || (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])))
        {
            reason = "it is an absolute path";
            return false;
        }

        foreach (var c in path)
        {
            if (char.IsControl(c) || c == '\\' || c == ':' || c == '*' || c == '?' || c == '"' || c == '<' || c == '>' || c == '|')
            {
                reason = $"it contains the character '{(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString())}'";
                return false;
            }
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                reason = segment == ".." ? "it climbs out of its folder with \"..\"" : "it has an empty or \".\" segment";
                return false;
            }
        }

        return true;
    }

    /// <summary>Symbolic links followed for one path before it counts as a loop (the limit Linux itself keeps).</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// The full path of a checked relative path under <paramref name="root"/>; none when it would leave the root,
    /// by its text or through a symbolic link, or when its links loop.
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (!IsSafeRelative(relative, out _))
        {
            return null;
        }

        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsUnder(full, fullRoot))
        {
            return null;
        }

        return RealPath(fullRoot) is { } realRoot && RealPath(full) is { } realFull && IsUnder(realFull, realRoot) ? full : null;
    }

    /// <summary>
    /// Every file under <paramref name="folder"/> whose real location is inside <paramref name="root"/>, each real
    /// folder walked once: a link that loops or leads out of the root is skipped with a warning.
    /// </summary>
    public static List<string> FilesUnder(string root, string folder)
    {
        var files = new List<string>();
        if (RealPath(Path.GetFullPath(root)) is not { } realRoot)
        {
            return files;
        }

        var visited = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(Path.GetFullPath(folder));
        var shallow = new EnumerationOptions { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = true };
        while (pending.Count > 0)
        {
            var directory = pending.Pop();
            if (RealPath(directory) is not { } real || !(real == realRoot || IsUnder(real, realRoot)))
            {
                EngineLog.LogWarning($"The content folder '{directory}' is skipped: it leads outside the content folder or its links loop.");
                continue;
            }

            if (!visited.Add(real))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(directory, "*", shallow))
            {
                if (RealPath(file) is { } realFile && IsUnder(realFile, realRoot))
                {
                    files.Add(file);
                }
                else
                {
                    EngineLog.LogWarning($"The content file '{file}' is skipped: it leads outside the content folder or its links loop.");
                }
            }

            foreach (var sub in Directory.EnumerateDirectories(directory, "*", shallow))
            {
                pending.Push(sub);
            }
        }

        return files;
    }

    /// <summary>
    /// <paramref name="fullPath"/> with every symbolic link on the way replaced by what it points to; the parts that
    /// do not exist are kept as written. None when the links loop.
    /// </summary>
    public static string? RealPath(string fullPath)
    {
        var remaining = new List<string>(Segments(fullPath));
        var current = Path.GetPathRoot(fullPath) ?? Path.DirectorySeparatorChar.ToString();
        var links = 0;
        for (var i = 0; i < remaining.Count; i++)
        {
            var segment = remaining[i];
            if (segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                // After a link, ".." is the parent of where the link led, not of the text before it.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var candidate = Path.Combine(current, segment);
            string? target = null;
            try
            {
                target = new FileInfo(candidate).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable: kept as written, and whatever is refused later is refused there.
            }

            if (target == null)
            {
                current = candidate;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            // Go on from the link's target, relative to the folder that holds the link, with the rest behind it.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
            }

            remaining = Segments(target).Concat(remaining.Skip(i + 1)).ToList();
            i = -1;
        }

        return current;
    }

    private static bool IsUnder(string full, string folder) =>
        full.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string[] Segments(string path) =>
        path[(Path.GetPathRoot(path)?.Length ?? 0)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The last segment of an address without its extension: the asset's name.</summary>
    public static string NameOf(string address)
    {
        var slash = address.LastIndexOf('/');
        var name = slash >= 0 ? address[(slash + 1)..] : address;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
