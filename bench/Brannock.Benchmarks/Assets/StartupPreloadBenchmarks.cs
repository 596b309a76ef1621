using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Plinth.Core;

namespace Brannock.Benchmarks.Assets;

/// <summary>
/// Start-up's preload of the "Prewarm" label over a content folder of 500 data assets: a fresh store reads its
/// catalog, loads every labelled file in one operation and the asset cache takes them, as at a real start (two
/// frames). The baseline reads the same 500 files as text and does nothing else, so the ratio is the cost of
/// parsing, type checks, field filling and caching over plain file reading. The cold job measures the first preload
/// of a fresh process (one per launch), which is what a player's start pays; the warm job repeats it in one process.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, id: "Warm")]
public class StartupPreloadBenchmarks
{
    private const int AssetCount = 500;

    private string root = null!;
    private string[] files = null!;
    private EngineHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        AssetTypeRegistry.Register<BenchConfig>();
        root = Path.Combine(Path.GetTempPath(), "brannock-preload-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        var entries = new JsonArray();
        files = new string[AssetCount];
        for (var i = 0; i < AssetCount; i++)
        {
            var address = $"Configs/Station{i:D3}";
            var asset = new JsonObject
            {
                ["$type"] = typeof(BenchConfig).FullName,
                ["index"] = i,
                ["title"] = "Station " + i,
                ["productionTime"] = 1.5 + i,
                ["multiplier"] = 1.07,
                ["unlocked"] = i % 2 == 0,
                ["boostLevels"] = new JsonArray(10, 25, 50, 100, 200, 400),
                ["tags"] = new JsonArray("factory", "zone" + (i % 7)),
                ["icon"] = new JsonObject { ["Path"] = "Sprites/Icon" + i },
                ["frames"] = new JsonArray(new JsonObject { ["Path"] = "Sprites/A" }, new JsonObject { ["Path"] = "Sprites/B" }),
            };
            files[i] = Path.Combine(root, "Configs", $"Station{i:D3}.json");
            File.WriteAllText(files[i], asset.ToJsonString());
            entries.Add(new JsonObject { ["address"] = address, ["type"] = typeof(BenchConfig).FullName });
        }

        File.WriteAllText(Path.Combine(root, "catalog.json"), new JsonObject { ["id"] = "content", ["version"] = "1", ["entries"] = entries }.ToJsonString());
        host = new EngineHost();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        AddrCache.Dispose();
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int ReadFilesOnly()
    {
        var total = 0;
        foreach (var file in files)
        {
            total += File.ReadAllText(file).Length;
        }

        return total;
    }

    [Benchmark]
    public int PreloadPrewarm()
    {
        AddrCache.Dispose();
        AssetStore.Current = new AssetStore(new AssetStoreOptions { ContentRoot = root });
        var preload = AddrCache.PreloadAll("Prewarm");
        while (preload.CurrentState == PromiseState.Pending)
        {
            host.Step(1f / 60f);
        }

        if (preload.CurrentState != PromiseState.Resolved || !AddrCache.Loaded("Configs/Station499"))
        {
            throw new InvalidOperationException("The preload did not load the content.");
        }

        return AddrCache.GetPrewarmedAssets().Count();
    }
}
