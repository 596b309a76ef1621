using System.Globalization;

namespace Engine;

/// <summary>Moves an unreadable file out of the way under a new name, so it is neither used nor overwritten.</summary>
internal static class SetAsideFile
{
    /// <summary>Renames <paramref name="path"/> to "&lt;path&gt;.corrupt-&lt;UTC time&gt;" and returns the new name.</summary>
    /// <exception cref="IOException">The rename failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The rename is not permitted.</exception>
    public static string Move(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        File.Move(path, target);
        return target;
    }
}
