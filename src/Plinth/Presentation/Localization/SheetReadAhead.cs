using Engine;
using Plinth.Core;

namespace Plinth.Localization;

/// <summary>
/// The built-in sheet parsed on a worker before any localization module starts: its rows, its keys and its table,
/// with the errors the parse met (logged when the table is taken, as the module's own parse would log them). One
/// read-ahead waits at a time; the first module to start takes it when it is for the same sheet and separator and
/// the worker has finished, and otherwise parses the sheet itself.
/// </summary>
internal sealed class SheetReadAhead
{
    private static SheetReadAhead? _waiting;

    private readonly TextAsset _sheet;
    private readonly char _separator;
    private readonly Task<Parsed> _parsing;

    private SheetReadAhead(TextAsset sheet, char separator)
    {
        _sheet = sheet;
        _separator = separator;
        _parsing = Task.Run(() => Parse(sheet.Text, separator));
    }

    /// <summary>The parse of the read-ahead that waits to be taken; none when none waits.</summary>
    internal static Task? Pending => Volatile.Read(ref _waiting)?._parsing;

    public static void Start(TextAsset sheet, char separator) => Volatile.Write(ref _waiting, new SheetReadAhead(sheet, separator));

    /// <summary>The parse of <paramref name="sheet"/>, when one was started for it and is done; the read-ahead is used up either way.</summary>
    public static Parsed? Take(TextAsset? sheet, char separator)
    {
        var ahead = Interlocked.Exchange(ref _waiting, null);
        if (ahead == null || sheet == null || !ReferenceEquals(ahead._sheet, sheet) || ahead._separator != separator
            || !ahead._parsing.IsCompletedSuccessfully)
        {
            return null;
        }

        return ahead._parsing.Result;
    }

    /// <summary>What the module's own parse of the sheet makes, cell for cell.</summary>
    public static Parsed Parse(string text, char separator)
    {
        var rows = LocalizationSheet.SplitRows(text);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        LocalizationSheet.CollectKeys(rows, separator, keys);

        var table = new Dictionary<PlatformLanguage, Dictionary<string, string>>();
        var errors = new List<string>();
        LocalizationSheet.Parse(rows, separator, table, null, errors.Add);
        return new Parsed(rows, keys, table, errors);
    }

    public sealed record Parsed(
        string[] Rows,
        HashSet<string> Keys,
        Dictionary<PlatformLanguage, Dictionary<string, string>> Table,
        List<string> Errors);
}
