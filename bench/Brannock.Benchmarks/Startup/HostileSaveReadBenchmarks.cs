using System.Globalization;
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;

namespace Brannock.Benchmarks.Startup;

/// <summary>
/// What reading the stored save at start costs for small hostile saves (compressed as tightly as GZip allows, the
/// first two about 100 KB of Base64): ten million empty items, fifteen million elements of the wrong kind, and
/// 400 000 of them (under the size bound, so the error bound stops it); one amount of ten million digits (29 KB of
/// Base64, as a hostile preferences file holds it) and of one million. Each must be read or given up in well under
/// 2 s and 300 MB. The baseline is an ordinary save of 1 000 station records, each with an amount, which the
/// bounds must leave as cheap as before. The log is sent nowhere, as a full disk would leave it; its size is
/// bounded by the tests.
/// </summary>
[MemoryDiagnoser]
public class HostileSaveReadBenchmarks
{
    private const string Ordinary = "1000 station records";

    private string stored = null!;

    [Params(Ordinary, "10M empty items", "15M bad elements", "400K bad elements", "10M-digit amount", "1M-digit amount")]
    public string Save { get; set; } = string.Empty;

    [GlobalSetup]
    public void SetUp()
    {
        Json.RegisterType(typeof(StationRecord));
        var text = Save switch
        {
            Ordinary => OrdinarySave(),
            "10M empty items" => Repeated("{},", 10_000_000),
            "15M bad elements" => Repeated("1,", 15_000_000),
            "400K bad elements" => Repeated("1,", 400_000),
            "10M-digit amount" => Amount(10_000_000),
            _ => Amount(1_000_000),
        };

        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize))
        {
            gzip.Write(Encoding.Unicode.GetBytes(text));
        }

        stored = Convert.ToBase64String(output.ToArray());
        Console.WriteLine($"// {Save}: stored text of {stored.Length} characters.");
    }

    /// <summary>The records read, or -1 when the document was given up.</summary>
    [Benchmark(Description = "decompress and read the document")]
    public int Read() => Json.Deserialize<SaveStorageManager.SaveItemsContainer>(Json.Decompress(stored))?.items?.Count ?? -1;

    private static string Repeated(string element, int count)
    {
        var text = new StringBuilder("{\"version\":1,\"items\":[", (element.Length * count) + 32);
        for (var i = 0; i < count; i++)
        {
            text.Append(element);
        }

        return text.Append("1]}").ToString();
    }

    private static string Amount(int digits)
    {
        var type = typeof(StationRecord).FullName + ", " + typeof(StationRecord).Assembly.GetName().Name;
        return "{\"version\":1,\"items\":[{\"link\":\"Funds/Credits\",\"item\":{\"$type\":\"" + type
            + "\",\"level\":3,\"earned\":{\"stringValue\":\"" + new string('9', digits) + "\"}}}]}";
    }

    private static string OrdinarySave()
    {
        var random = new Random(5);
        var document = new SaveStorageManager.SaveItemsContainer { version = 1, items = [] };
        for (var i = 0; i < 1_000; i++)
        {
            document.items.Add(new SaveStorageManager.LinkedItem
            {
                link = $"Configs/Zones/Zone{i / 50:D2}/Station{i % 50:D2}",
                item = new StationRecord
                {
                    level = random.Next(1, 800),
                    earned = new BigNumber(random.NextInt64().ToString(CultureInfo.InvariantCulture) + "000000"),
                    milestones = [10, 25, 50, random.Next(100, 400)],
                },
            });
        }

        return Json.Serialize(document);
    }
}
