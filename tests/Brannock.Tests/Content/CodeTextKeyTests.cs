using System.Text.RegularExpressions;

namespace Brannock.Tests.Content;

/// <summary>
/// Text keys written into the code (upgrade stat labels, window titles, filters) are invisible to the content walk, so a
/// key missing from the sheet only shows up as "#key" on a player's screen. This reads the sources for them instead.
/// </summary>
public sealed partial class CodeTextKeyTests
{
    // Not text keys: the blank marker and the asset store's address suffixes. Prefixes ending in "_" are completed at run time.
    private static readonly HashSet<string> _notShown = new(StringComparer.Ordinal) { "#empty_localization_key", "#catalog", "#hash" };

    [Fact]
    public void Every_text_key_written_in_the_code_is_in_the_sheet()
    {
        var root = RepositoryRoot();
        var sheet = File.ReadAllLines(Path.Combine(root, "src", "Brannock", "Content", "Resources", "localization.tsv"))
            .Skip(1).Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            foreach (Match match in KeyLiteral().Matches(File.ReadAllText(file)))
            {
                var key = match.Groups[1].Value;
                if (!key.EndsWith('_') && !_notShown.Contains(key) && !sheet.Contains(key))
                {
                    missing.Add(key + " (" + Path.GetRelativePath(root, file) + ")");
                }
            }
        }

        Assert.Empty(missing);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brannock.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Brannock.slnx is not above " + AppContext.BaseDirectory);
    }

    // Lower-case after the '#' keeps colours ("#FFD24A") and internal address suffixes out.
    [GeneratedRegex("\"(#[a-z][a-z0-9_]*)\"")]
    private static partial Regex KeyLiteral();
}
