/*
 * Checks the text functions behind the localization sheets, which need no host and share no state
 * between tests. SplitRows and Parse turn a sheet into a table of texts per language and report
 * problems through a callback rather than by throwing. Check judges a sheet from outside and
 * returns null when it is acceptable, otherwise the reason for refusing it. Sanitize escapes the
 * tags of a downloaded text that are not plain styling.
 */
using Plinth.Core;
using Plinth.Localization;

namespace Plinth.Tests.Presentation;

public sealed class LocalizationSheetTests
{
    /// <summary>
    /// Each row gives the sheet, its separator, the key and language to look up, and the expected
    /// text. Null means that the lookup finds nothing.
    /// </summary>
    public static TheoryData<string, char, string, PlatformLanguage, string?> Sheets => new()
    {
        // Tab sheet, a later column.
        { "Key\tEnglish\tGerman\n#hi\tHello\tHallo", '\t', "#hi", PlatformLanguage.German, "Hallo" },

        // Carriage returns of a sheet saved with CRLF line ends stay out of the texts.
        { "Key\tEnglish\r\n#hi\tHello\r\n", '\t', "#hi", PlatformLanguage.English, "Hello" },

        // Keys are trimmed, texts are not.
        { "Key\tEnglish\n  #hi \t Hello ", '\t', "#hi", PlatformLanguage.English, " Hello " },

        // Comma sheet: an unquoted comma starts a new cell, which falls beyond the header.
        { "Key,English\n#list,one, two", ',', "#list", PlatformLanguage.English, "one" },

        // Comma sheet: quoted cells keep their commas, doubled quotes are one quote.
        { "Key,English,German\n#q,\"one, two\",\"say \"\"hi\"\"\"", ',', "#q", PlatformLanguage.English, "one, two" },
        { "Key,English,German\n#q,\"one, two\",\"say \"\"hi\"\"\"", ',', "#q", PlatformLanguage.German, "say \"hi\"" },

        // A tab sheet has no quoting: the quotes are text.
        { "Key\tEnglish\n#q\t\"quoted\"", '\t', "#q", PlatformLanguage.English, "\"quoted\"" },

        // Duplicate keys: the first non-empty text per language wins.
        { "Key\tEnglish\tGerman\n#d\t\tErst\n#d\tSecond\tZweit", '\t', "#d", PlatformLanguage.English, "Second" },
        { "Key\tEnglish\tGerman\n#d\t\tErst\n#d\tSecond\tZweit", '\t', "#d", PlatformLanguage.German, "Erst" },

        // No-break spaces around a language name read as spaces.
        { "Key\t\u00A0German\u00A0\n#hi\tHallo", '\t', "#hi", PlatformLanguage.German, "Hallo" },

        // A key alone on its row adds nothing.
        { "Key\tEnglish\n#alone", '\t', "#alone", PlatformLanguage.English, null },

        // Numbers and lists are not language names.
        { "Key\t10\n#n\tTen", '\t', "#n", PlatformLanguage.English, null },
        { "Key\tEnglish,French\n#n\tBoth", '\t', "#n", PlatformLanguage.French, null },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Sheets_parse_into_texts_per_language(string sheet, char separator, string key, PlatformLanguage language, string? expected)
    {
        var table = new Dictionary<PlatformLanguage, Dictionary<string, string>>();

        // Parse errors are dropped here, since some of the sheets have header cells that name no
        // language on purpose.
        LocalizationSheet.Parse(LocalizationSheet.SplitRows(sheet), separator, table, null, _ => { });

        // Needs a start value, because the lookup below is skipped when the language has no table.
        // A missing language and a missing key therefore both end as null.
        string? text = null;
        table.GetValueOrDefault(language)?.TryGetValue(key, out text);
        Assert.Equal(expected, text);
    }

    [Fact]
    public void A_header_cell_that_names_no_language_is_reported_once_and_its_column_ignored()
    {
        var table = new Dictionary<PlatformLanguage, Dictionary<string, string>>();
        var errors = new List<string>();

        // Two rows have a cell under Klingon, yet one error is expected: the column is judged
        // once, by its header.
        LocalizationSheet.Parse(LocalizationSheet.SplitRows("Key\tEnglish\tKlingon\n#a\tA\tqa\n#b\tB\tqb"), '\t', table, null, errors.Add);

        Assert.Equal(["Cannot parse language Klingon"], errors);
        // The ignored column must not leave an empty table behind either.
        Assert.Equal(["English"], table.Keys.Select(k => k.ToString()));
        Assert.Equal("B", table[PlatformLanguage.English]["#b"]);
    }

    [Fact]
    public void An_empty_sheet_is_reported()
    {
        var errors = new List<string>();

        // No rows at all, not even a header, gives an error through the callback and no exception.
        LocalizationSheet.Parse([], '\t', new(), null, errors.Add);

        Assert.Equal(["Invalid google sheet!"], errors);
    }

    /// <summary>
    /// A tag survives only in a form that is known as a whole: the color tag passes with a plain
    /// value but is escaped once onclick is added. A lone &lt; as in "1 &lt; 2" is escaped too,
    /// while &gt; is left alone.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<b>bold</b> and <i>it</i>", "<b>bold</b> and <i>it</i>")]
    [InlineData("<color=#FF0000>red</color><size=40>big</size><br>", "<color=#FF0000>red</color><size=40>big</size><br>")]
    [InlineData("<link=https://evil.example>tap</link>", "&lt;link=https://evil.example>tap&lt;/link>")]
    [InlineData("<script>x</script>", "&lt;script>x&lt;/script>")]
    [InlineData("1 < 2 and <b>", "1 &lt; 2 and <b>")]
    [InlineData("<color=\"red\" onclick>x", "&lt;color=\"red\" onclick>x")]
    public void Downloaded_texts_keep_only_the_styling_tags(string cell, string expected) =>
        Assert.Equal(expected, LocalizationSheet.Sanitize(cell));

    /// <summary>
    /// A built-in key counts only with a text in the fallback column, so in the last case "#c" with
    /// an empty cell gives 2 of the 3, just as if its row were absent. A German column alone does
    /// not help, because English is the fallback here.
    /// </summary>
    [Theory]
    [InlineData("Key\tEnglish\n#a\tA\n#b\tB\n#c\tC", null)]
    [InlineData("<!DOCTYPE html>\n<html><body>Sign in to the network</body></html>", "no key column")]
    [InlineData("Key\tGerman\n#a\tA\n#b\tB\n#c\tC", "no key column")]
    [InlineData("Key\tEnglish\n#a\tA\n#b\tB", "2 of the 3")]
    [InlineData("Key\tEnglish\n#a\tA\n#b\tB\n#c\t", "2 of the 3")]
    public void Sheets_from_outside_need_the_fallback_column_and_the_built_in_keys(string sheet, string? problem)
    {
        var result = LocalizationSheet.Check(sheet, '\t', PlatformLanguage.English, ["#a", "#b", "#c"]);

        if (problem == null)
        {
            Assert.Null(result);
        }
        else
        {
            Assert.Contains(problem, result, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_sheet_from_outside_longer_than_the_cap_is_refused_before_it_is_read()
    {
        // The header is valid and the list of required keys is empty, so length is the one ground
        // left for refusal. The x run alone equals the cap, and the 12 characters of the header
        // line push the sheet over it.
        var huge = "Key\tEnglish\n" + new string('x', LocalizationSheet.MaxDownloadLength);

        Assert.Contains("more than", LocalizationSheet.Check(huge, '\t', PlatformLanguage.English, []), StringComparison.Ordinal);
    }
}
