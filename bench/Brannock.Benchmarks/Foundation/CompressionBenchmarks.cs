/*
 * Compares the save text's compression and decompression with plain GZip over UTF-8. Setup builds
 * one JSON text and compresses it both ways, so each decompressing benchmark starts from its own
 * format and both give back the same document. The compressing benchmarks start from the shared
 * text.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Plinth.Core;

namespace Brannock.Benchmarks.Foundation;

/// <summary>
/// The save text's compression (Base64 of GZip of UTF-16) of a 50 KB JSON document, against plain GZip of the
/// UTF-8 bytes of the same text, in the same run.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CompressionBenchmarks
{
    private string _json = string.Empty;
    private string _compressed = string.Empty;
    private byte[] _plainGzip = [];

    [GlobalSetup]
    public void Setup()
    {
        var records = new List<SampleRecord>();
        // The fixed seed gives the same records, and so the same text to compress, on each run.
        var random = new Random(11);
        // Serializes the whole list again on each pass to test its length, which costs only setup
        // time. The loop ends with the first record that brings the text to 50,000 characters or
        // more.
        while (Json.Serialize(records).Length < 50_000)
        {
            records.Add(new SampleRecord
            {
                id = "zone_" + records.Count,
                level = random.Next(1, 500),
                amount = new BigNumber(random.NextInt64().ToString(System.Globalization.CultureInfo.InvariantCulture)),
                speed = (float)random.NextDouble() * 100f,
                unlocked = random.Next(2) == 0,
                factories = [random.Next(100), random.Next(100), random.Next(100)],
            });
        }

        _json = Json.Serialize(records);
        _compressed = Json.Compress(_json);
        _plainGzip = GzipUtf8(_json);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Compress")]
    public byte[] PlainGzipOfUtf8() => GzipUtf8(_json);

    [Benchmark]
    [BenchmarkCategory("Compress")]
    public string Compress() => Json.Compress(_json);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decompress")]
    public string PlainGunzipOfUtf8()
    {
        using var input = new GZipStream(new MemoryStream(_plainGzip), CompressionMode.Decompress);
        using var reader = new StreamReader(input, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    [Benchmark]
    [BenchmarkCategory("Decompress")]
    public string Decompress() => Json.Decompress(_compressed);

    private static byte[] GzipUtf8(string text)
    {
        using var output = new MemoryStream();
        // The inner block closes the GZip stream before the bytes are taken, because closing
        // writes the last compressed block and the trailer. ToArray still works on the memory
        // stream that this closes too.
        using (var gzip = new GZipStream(output, CompressionMode.Compress))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        return output.ToArray();
    }

    public sealed class SampleRecord
    {
        public string id = string.Empty;
        public int level;
        public BigNumber amount;
        public float speed;
        public bool unlocked;
        public List<int> factories = [];
    }
}
