using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Brannock.Benchmarks.Startup;

/// <summary>
/// One write of a save holding 1 000 records, each under a link bucket of its own as the stations' records are: the
/// providers are asked, the document is built, serialized, compressed and stored, and the preferences file is forced
/// to disk. The baseline is the serialization alone, so the ratio shows what compression and the durable write add.
/// A pause's save (and a timed one) only asks the providers and records the serializer's walk over the records; the
/// text, its compression and the file are the preferences' worker's, so its row is all the main thread pays. The row
/// after it is the same save made at once with every chunk deflated on the calling thread, as a raw export inside a
/// cloud upload makes it. The sizes of the document are printed once at set-up.
/// </summary>
/// <remarks>
/// One save per iteration, after the saves of the last one are written: saves come a minute apart in a game, so a
/// save never finds the worker still busy with the one before (and its recording not yet free for reuse).
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SaveWriteBenchmarks
{
    private const int RecordCount = 1_000;

    private string folder = null!;
    private EngineHost host = null!;
    private SaveStorageManager storage = null!;
    private SaveStorageManager.SaveItemsContainer document = null!;

    [GlobalSetup]
    public void SetUp()
    {
        Json.RegisterType(typeof(StationRecord));
        folder = Directory.CreateTempSubdirectory("brannock-save-bench-").FullName;
        host = new EngineHost(new EngineHostOptions { Device = new DeviceServices(preferences: PreferenceFile.OpenInFolder(folder)) });
        storage = new SaveStorageManager();
        storage.SetUp(new BenchApp());
        storage.Init();
        var random = new Random(5);
        for (var i = 0; i < RecordCount; i++)
        {
            var record = new StationRecord
            {
                level = random.Next(1, 800),
                earned = new BigNumber(random.NextInt64().ToString(CultureInfo.InvariantCulture) + "000000"),
                unlockedAt = new UnixTimestamp(1_700_000_000L + random.Next(1_000_000)),
                boostLeft = new UnixDuration(random.Next(3_600)),
                supervised = random.Next(2) == 0,
                milestones = [10, 25, 50, random.Next(100, 400)],
            };
            storage.RegisterState(() => record, Link.Create<Link>($"Configs/Zones/Zone{i / 50:D2}/Station{i % 50:D2}"));
        }

        storage.WriteSaveToDisk();
        var stored = host.Device.Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!;
        var json = Json.Decompress(stored);
        document = Json.Deserialize<SaveStorageManager.SaveItemsContainer>(json)!;
        Console.WriteLine(
            $"// Save of {RecordCount} records: JSON {json.Length} characters ({Encoding.Unicode.GetByteCount(json)} bytes as UTF-16, "
            + $"{Encoding.UTF8.GetByteCount(json)} as UTF-8); stored text {stored.Length} characters of Base64 "
            + $"({Convert.FromBase64String(stored).Length} bytes of GZip); preferences file {new FileInfo(Path.Combine(folder, PreferenceFile.DefaultFileName)).Length} bytes.");
    }

    [IterationSetup]
    public void WaitForTheLastSave() => host.Device.Preferences.WaitForWrites();

    [GlobalCleanup]
    public void CleanUp()
    {
        host.Device.Preferences.WaitForWrites();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "serialize the document only")]
    public int SerializeOnly() => Json.Serialize(document).Length;

    [Benchmark(Description = "write to disk: collect, serialize, compress, store, flush")]
    public long WriteSaveToDisk()
    {
        storage.WriteSaveToDisk();
        return storage.SaveTimestamp;
    }

    [Benchmark(Description = "a pause's save: collect and record; text, compression and file made by a worker")]
    public long WriteSaveInBackground()
    {
        storage.WriteSaveInBackground();
        return storage.SaveTimestamp;
    }

    [Benchmark(Description = "a save made at once, every chunk deflated on the calling thread (no worker)")]
    public long WriteSaveInBackgroundDeflatedOnTheMainThread()
    {
        Json.DeflateOnWorker = false;
        try
        {
            return storage.ReuseWrittenSave(() =>
            {
                storage.WriteSaveInBackground();
                return storage.SaveTimestamp;
            });
        }
        finally
        {
            Json.DeflateOnWorker = true;
        }
    }

    [Benchmark(Description = "raw export (the cloud copy): serialize and compress")]
    public int RawExport() => storage.GetRawCompressedSave().Length;

    private sealed class BenchApp : IApp
    {
        public IPromise Ready => Promise.Resolved();

        public IBoot Boot { get; } = new DummyBoot();

        public ISaveStorage? Storage => null;

        public ILocalizationManager? Local => null;

        public IClock? Clock => null;

        public INetworkManager? Net => null;

        public ICoroutineManager? Coroutine => null;

        public IViewFactory? Views => null;

        public ITimer? Timer => null;

        public IWindowsManager? Windows => null;

        public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

        public T? GetModule<T>(ModuleLink moduleLink)
            where T : class => null;

        public T? GetCachedModule<T>(ref T? cachedModule)
            where T : class => cachedModule;

        public T? GetModule<T>()
            where T : class => null;

        public ModuleLink? GetModuleLink<T>() => null;

        public ModuleLink? GetModuleLink(Type type) => null;

        public void Unload()
        {
        }

        public IPromise MakeTransition(IPromise waitForPromise, Action action) => waitForPromise;
    }
}
