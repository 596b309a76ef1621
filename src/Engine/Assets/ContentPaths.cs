namespace Engine;

/// <summary>
/// Checks that keep addresses and location ids from naming files outside their folder: a content path is relative,
/// uses "/" between segments, and has no empty, "." or ".." segment, no drive, no backslash and no control character.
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

    /// <summary>The full path of a checked relative path under <paramref name="root"/>; none when it would leave the root.</summary>
    public static string? Resolve(string root, string relative)
    {
        if (!IsSafeRelative(relative, out _))
        {
            return null;
        }

        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative.Replace('/', Path.DirectorySeparatorChar)));
        return full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The last segment of an address without its extension: the asset's name.</summary>
    public static string NameOf(string address)
    {
        var slash = address.LastIndexOf('/');
        var name = slash >= 0 ? address[(slash + 1)..] : address;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
