using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;

namespace Brannock.Benchmarks.Startup;

/// <summary>
/// What reading the stored save at start costs for small hostile saves (compressed as tightly as GZip allows, the
/// first two about 100 KB of Base64): ten million empty items, fifteen million elements of the wrong kind, and
/// 400 000 of them (under the size bound, so the error bound stops it). Each must be given up in well under 2 s and 300 MB.
/// The log is sent nowhere, as a full disk would leave it; its size is bounded by the tests.
/// </summary>
[MemoryDiagnoser]
public class HostileSaveReadBenchmarks
{
    private string stored = null!;

    [Params("10M empty items", "15M bad elements", "400K bad elements")]
    public string Save { get; set; } = string.Empty;

    [GlobalSetup]
    public void SetUp()
    {
        var (element, count) = Save switch
        {
            "10M empty items" => ("{},", 10_000_000),
            "15M bad elements" => ("1,", 15_000_000),
            _ => ("1,", 400_000),
        };
        var text = new StringBuilder("{\"version\":1,\"items\":[", (element.Length * count) + 32);
        for (var i = 0; i < count; i++)
        {
            text.Append(element);
        }

        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize))
        {
            gzip.Write(Encoding.Unicode.GetBytes(text.Append("1]}").ToString()));
        }

        stored = Convert.ToBase64String(output.ToArray());
        Console.WriteLine($"// {Save}: stored text of {stored.Length} characters.");
    }

    [Benchmark(Description = "decompress and read the document")]
    public bool Read() => Json.Deserialize<SaveStorageManager.SaveItemsContainer>(Json.Decompress(stored)) == null;
}
