using System.Text;
using BenchmarkDotNet.Attributes;
using Plinth.Core;
using Plinth.Localization;

namespace Brannock.Benchmarks.Presentation;

/// <summary>
/// Reading a localization sheet of 3000 keys in 10 languages (texts of 10 to 60 characters, a few with styling
/// tags), as a start-up does with the built-in sheet and a downloaded one (whose texts are sanitised too), and the
/// check a download passes before it is kept.
/// </summary>
[MemoryDiagnoser]
public class LocalizationSheetBenchmarks
{
    private const int Keys = 3000;

    private static readonly PlatformLanguage[] _languages =
    [
        PlatformLanguage.English, PlatformLanguage.German, PlatformLanguage.French, PlatformLanguage.Spanish, PlatformLanguage.Italian,
        PlatformLanguage.Portuguese, PlatformLanguage.Russian, PlatformLanguage.Polish, PlatformLanguage.Turkish, PlatformLanguage.Japanese,
    ];

    private string _text = string.Empty;
    private string[] _rows = [];
    private string[] _keys = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        var sheet = new StringBuilder("Key");
        foreach (var language in _languages)
        {
            sheet.Append('\t').Append(language);
        }

        _keys = new string[Keys];
        for (var k = 0; k < Keys; k++)
        {
            _keys[k] = "#key_" + k;
            sheet.Append('\n').Append(_keys[k]);
            foreach (var _ in _languages)
            {
                var length = random.Next(10, 60);
                var text = new string('x', length);
                sheet.Append('\t').Append(random.Next(10) == 0 ? "<b>" + text + "</b> {0}" : text);
            }
        }

        _text = sheet.ToString();
        _rows = LocalizationSheet.SplitRows(_text);
    }

    [Benchmark(Baseline = true)]
    public int ParseBuiltIn()
    {
        var table = new Dictionary<PlatformLanguage, Dictionary<string, string>>();
        LocalizationSheet.Parse(LocalizationSheet.SplitRows(_text), '\t', table, null, static _ => { });
        return table.Count;
    }

    [Benchmark]
    public int ParseDownloaded()
    {
        var table = new Dictionary<PlatformLanguage, Dictionary<string, string>>();
        LocalizationSheet.Parse(_rows, '\t', table, LocalizationSheet.Sanitize, static _ => { });
        return table.Count;
    }

    [Benchmark]
    public bool CheckDownload() => LocalizationSheet.Check(_text, '\t', PlatformLanguage.English, _keys) == null;
}
