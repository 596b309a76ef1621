using BenchmarkDotNet.Attributes;
using Brannock.Core;
using Brannock.Testing;
using Brannock.Scenes;
using Engine;
using Plinth.Core;

namespace Brannock.Benchmarks.Views;

/// <summary>
/// One frame of a late-game zone on the recording renderer (<see cref="LateZone"/>: 20 supervised factories, full
/// blobs, 10 bots, the ship, two chips). The frame is the whole host step: simulation, views, world input and drawing.
/// The first row is the game as it runs, its periodic save and the device clock's ticks included; the second has
/// the save timer stopped, which leaves what every frame costs. Both have the planet dug out by the offline revenue
/// (bots wait for a reload); the third has it reloaded, so bots dig, coins pop and credits flow into funds of 25
/// digits, whose arithmetic makes a new big integer at each change.
/// </summary>
[MemoryDiagnoser]
public class LateZoneFrameBenchmarks
{
    private TestHost _test = null!;
    private string _folder = null!;

    [GlobalSetup(Target = nameof(LateZoneFrame))]
    public void Setup() => Build();

    [GlobalSetup(Target = nameof(LateZoneFrameBetweenSaves))]
    public void SetupBetweenSaves()
    {
        Build();
        ((ISaveTimers)Root.Main.Game!).StopSaveTimers();
    }

    [GlobalSetup(Target = nameof(LateZoneFrameDigging))]
    public void SetupDigging() => Build(digging: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _test.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void LateZoneFrame() => _test.Host.Step(1f / 60f);

    [Benchmark]
    public void LateZoneFrameBetweenSaves() => _test.Host.Step(1f / 60f);

    [Benchmark]
    public void LateZoneFrameDigging() => _test.Host.Step(1f / 60f);

    private void Build(bool digging = false)
    {
        ArtGenerators.PixelsEnabled = false;
        _folder = Directory.CreateTempSubdirectory("brannock-bench-").FullName;
        _test = new TestHost(
            new EngineHostOptions { Device = new DeviceServices(preferences: PreferenceFile.OpenInFolder(_folder), application: new ApplicationInfo(_folder, "0.1.0")) },
            kernelLoadHooks: true);
        Console.WriteLine($"// Late zone: {LateZone.Build(_test.Host, digging)}.");
    }
}
