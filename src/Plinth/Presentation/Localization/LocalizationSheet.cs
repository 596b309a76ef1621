using System.Text;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Localization;

/// <summary>
/// Reading a localization sheet: row 0 names the language of each column after the first, every later row holds a
/// key and its texts. Cells are split at every separator; a comma sheet also reads cells in double quotes (as
/// spreadsheet exports write texts that hold a comma or a quote). The first non-empty text of a key per language
/// wins, within one sheet and across sheets read into the same table.
/// </summary>
public static class LocalizationSheet
{
    /// <summary>The least share of the built-in keys a downloaded sheet must hold to replace the built-in texts.</summary>
    public const float RequiredKeyCoverage = 0.9f;

    /// <summary>The most characters a downloaded sheet may have.</summary>
    public const int MaxDownloadLength = 4 * 1024 * 1024;

    private const char NoBreakSpace = '\u00A0';

    private static readonly string[] _allowedTags = ["b", "i", "color", "size", "br"];

    public static char Separator(Extention extention) => extention == Extention.CSV ? ',' : '\t';

    /// <summary>The rows of a text: split at each line feed, a carriage return before it dropped.</summary>
    public static string[] SplitRows(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = text.Split('\n');
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].EndsWith('\r'))
            {
                rows[i] = rows[i][..^1];
            }
        }

        return rows;
    }

    /// <summary>The cells of one row, added to <paramref name="cells"/> (cleared first).</summary>
    public static void SplitCells(string row, char separator, List<string> cells)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(cells);
        cells.Clear();
        var quoting = separator == ',';
        var start = 0;
        while (true)
        {
            if (quoting && start < row.Length && row[start] == '"')
            {
                start = ReadQuoted(row, start, separator, cells);
            }
            else
            {
                var end = row.IndexOf(separator, start);
                if (end < 0)
                {
                    cells.Add(row[start..]);
                    return;
                }

                cells.Add(row[start..end]);
                start = end + 1;
            }

            if (start > row.Length)
            {
                return;
            }
        }
    }

    /// <summary>The trimmed key of every row after the header that has a text cell, added to <paramref name="keys"/>.</summary>
    public static void CollectKeys(IReadOnlyList<string> rows, char separator, ISet<string> keys)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(keys);
        var cells = new List<string>();
        for (var r = 1; r < rows.Count; r++)
        {
            SplitCells(rows[r], separator, cells);
            if (cells.Count >= 2)
            {
                keys.Add(cells[0].Trim());
            }
        }
    }

    /// <summary>A header cell as a language: the value name, exact case, no-break spaces read as spaces.</summary>
    public static bool TryParseLanguage(string cell, out PlatformLanguage language)
    {
        // Only a defined value name counts: numbers and comma lists, which enumeration parsing would also take, do not.
        var name = cell.Replace(NoBreakSpace, ' ').Trim();
        language = default;
        return name.Length > 0 && char.IsAsciiLetter(name[0]) && !name.Contains(',', StringComparison.Ordinal)
            && Enum.TryParse(name, ignoreCase: false, out language) && Enum.IsDefined(language);
    }

    /// <summary>
    /// Reads the rows into <paramref name="table"/>. <paramref name="cellFilter"/> may rewrite each text before it is
    /// stored (downloaded texts go through <see cref="Sanitize"/>). Each header cell that names no language is reported
    /// once through <paramref name="error"/>, not once per row; its column is ignored.
    /// </summary>
    public static void Parse(
        IReadOnlyList<string> rows,
        char separator,
        Dictionary<PlatformLanguage, Dictionary<string, string>> table,
        Func<string, string>? cellFilter,
        Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(error);
        if (rows.Count == 0)
        {
            error("Invalid google sheet!");
            return;
        }

        var header = new List<string>();
        SplitCells(rows[0], separator, header);
        var columns = new Dictionary<string, string>?[header.Count];
        var reported = new bool[header.Count];
        for (var c = 1; c < header.Count; c++)
        {
            if (TryParseLanguage(header[c], out var language))
            {
                if (!table.TryGetValue(language, out var texts))
                {
                    texts = new Dictionary<string, string>(rows.Count, StringComparer.Ordinal);
                    table[language] = texts;
                }

                columns[c] = texts;
            }
        }

        var cells = new List<string>();
        for (var r = 1; r < rows.Count; r++)
        {
            SplitCells(rows[r], separator, cells);
            if (cells.Count < 2)
            {
                continue;
            }

            var key = cells[0].Trim();
            var last = Math.Min(cells.Count, header.Count);
            for (var c = 1; c < last; c++)
            {
                var texts = columns[c];
                if (texts == null)
                {
                    if (!reported[c])
                    {
                        reported[c] = true;
                        error("Cannot parse language " + header[c].Replace(NoBreakSpace, ' '));
                    }

                    continue;
                }

                var text = cells[c];
                if (text.Length > 0 && !texts.ContainsKey(key))
                {
                    texts.Add(key, cellFilter == null ? text : cellFilter(text));
                }
            }
        }
    }

    /// <summary>
    /// Whether a sheet from outside may replace the built-in texts: not too long, a header with the fallback
    /// language's column, and a non-empty fallback text for at least <see cref="RequiredKeyCoverage"/> of the
    /// <paramref name="requiredKeys"/>. The reason when it may not; none when it may.
    /// </summary>
    public static string? Check(string text, char separator, PlatformLanguage fallback, IReadOnlyCollection<string> requiredKeys)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(requiredKeys);
        if (text.Length > MaxDownloadLength)
        {
            return $"it has {text.Length} characters, more than the {MaxDownloadLength} allowed";
        }

        return Check(SplitRows(text), separator, fallback, requiredKeys);
    }

    /// <inheritdoc cref="Check(string, char, PlatformLanguage, IReadOnlyCollection{string})"/>
    public static string? Check(IReadOnlyList<string> rows, char separator, PlatformLanguage fallback, IReadOnlyCollection<string> requiredKeys)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(requiredKeys);
        if (rows.Count == 0)
        {
            return "it is empty";
        }

        var header = new List<string>();
        SplitCells(rows[0], separator, header);
        var fallbackColumn = -1;
        for (var c = 1; c < header.Count && fallbackColumn < 0; c++)
        {
            if (TryParseLanguage(header[c], out var language) && language == fallback)
            {
                fallbackColumn = c;
            }
        }

        if (header.Count < 2 || fallbackColumn < 0)
        {
            return $"its header has no key column followed by a {fallback} column";
        }

        if (requiredKeys.Count == 0)
        {
            return null;
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        var cells = new List<string>();
        for (var r = 1; r < rows.Count; r++)
        {
            SplitCells(rows[r], separator, cells);
            if (cells.Count > fallbackColumn && cells[fallbackColumn].Length > 0)
            {
                found.Add(cells[0].Trim());
            }
        }

        var covered = requiredKeys.Count(found.Contains);
        return covered >= RequiredKeyCoverage * requiredKeys.Count
            ? null
            : $"it holds {covered} of the {requiredKeys.Count} built-in keys, fewer than {RequiredKeyCoverage:P0}";
    }

    /// <summary>
    /// A text from outside with every markup tag escaped except the plain styling ones (bold, italic, colour, size,
    /// line break), so a downloaded cell can neither add links nor tags a later version might act on.
    /// </summary>
    public static string Sanitize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOf('<') < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }

            result.Append(text, i, open - i);
            var close = text.IndexOf('>', open + 1);
            var next = text.IndexOf('<', open + 1);
            if (close < 0 || (next >= 0 && next < close))
            {
                result.Append(RichText.Escape("<"));
                i = open + 1;
                continue;
            }

            var tag = text[open..(close + 1)];
            result.Append(IsAllowedTag(tag) ? tag : RichText.Escape(tag));
            i = close + 1;
        }

        return result.ToString();
    }

    private static bool IsAllowedTag(string tag)
    {
        var body = tag[1..^1].Trim();
        if (body.StartsWith('/'))
        {
            body = body[1..];
        }
        else if (body.EndsWith('/'))
        {
            body = body[..^1];
        }

        var nameEnd = body.IndexOf('=');
        var name = (nameEnd < 0 ? body : body[..nameEnd]).Trim();
        return _allowedTags.Contains(name, StringComparer.OrdinalIgnoreCase) && body.IndexOfAny(['"', '\'', ' ']) < 0;
    }

    /// <summary>Reads one quoted cell starting at <paramref name="start"/>; returns where the next cell starts.</summary>
    private static int ReadQuoted(string row, int start, char separator, List<string> cells)
    {
        var cell = new StringBuilder();
        var i = start + 1;
        while (i < row.Length)
        {
            if (row[i] == '"')
            {
                if (i + 1 < row.Length && row[i + 1] == '"')
                {
                    cell.Append('"');
                    i += 2;
                    continue;
                }

                i++;
                break;
            }

            cell.Append(row[i]);
            i++;
        }

        // Anything between the closing quote and the separator belongs to the cell, as written.
        var end = row.IndexOf(separator, i);
        if (end < 0)
        {
            cell.Append(row, i, row.Length - i);
            cells.Add(cell.ToString());
            return row.Length + 1;
        }

        cell.Append(row, i, end - i);
        cells.Add(cell.ToString());
        return end + 1;
    }
}
