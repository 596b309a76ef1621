using BenchmarkDotNet.Attributes;
using Engine;

namespace Brannock.Benchmarks.Audio;

/// <summary>
/// What the game renders at load, on a worker, from the shipped sound recipes: every effect (all of them are preloaded
/// at start-up), and each zone's music loop (rendered when its zone opens). One render each, single-threaded.
/// </summary>
[MemoryDiagnoser]
public class SoundRenderBenchmarks
{
    private List<SynthPiece> _effects = null!;
    private Dictionary<string, SynthPiece> _music = null!;

    public static IEnumerable<string> Zones => ["Cinder", "Glacia", "Verdant", "Dune", "Nimbus", "Frost"];

    [GlobalSetup]
    public void SetUp()
    {
        var root = AssetStoreOptions.ShippedContent().ContentRoot!;
        var catalog = ContentCatalogData.Parse(File.ReadAllText(Path.Combine(root, "catalog.json")), "catalog");
        var pieces = catalog.Entries
            .Where(e => e.Type == "Engine.AudioClip")
            .ToDictionary(e => e.Address, e => SynthRecipe.Parse(File.ReadAllText(Path.Combine(root, e.File ?? e.Address + ".json")), e.Address));
        _effects = pieces.Values.Where(p => !p.Loop).ToList();
        _music = pieces.Where(p => p.Value.Loop).ToDictionary(p => p.Key[(p.Key.LastIndexOf('/') + 1)..], p => p.Value);
    }

    [Benchmark(Description = "every effect")]
    public int Effects() => _effects.Sum(p => Synthesizer.Render(p).Length);

    [Benchmark(Description = "one zone's music loop")]
    [ArgumentsSource(nameof(Zones))]
    public int Music(string zone) => Synthesizer.Render(_music[zone]).Length;
}
