using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The labelled asset store: assets reached by address through a catalog, labels that gather many addresses, one
/// operation over many locations, templates and scenes built by code registered under their addresses, remote
/// catalogs with update checks, download sizes and downloads, and custom providers by id.
/// Operations end on the main thread during a frame, at least <see cref="LatencyFrames"/> frames after they start;
/// only a load of something already loaded ends inside the starting call. Loaded resources are shared and counted:
/// each handle holds what it loaded until it is released, and the last release unloads.
/// </summary>
/// <remarks>
/// This file holds the store's frame step and scheduling; each other concern has a file of its own: AssetStore.Catalogs,
/// .RemoteUpdates, .Downloads, .Loading (loads and reference counts), .CodeAssets (templates and scenes), .BuiltIns,
/// and .Faults (the failures tests script, through <see cref="IAssetStoreFaults"/>).
/// </remarks>
public sealed partial class AssetStore : IFrameSystem
{
    internal const string SceneProviderId = "Engine.SceneProvider";
    private static readonly object _currentGate = new();
    private static AssetStore? _current;
    private readonly Dictionary<string, IResourceProvider> _providers = new(StringComparer.Ordinal);
    private readonly List<Scheduled> _scheduled = new();
    private readonly List<Func<bool>> _tickers = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly ManualResetEventSlim _answered = new(false);
    private WeakReference<EngineHost>? _host;
    private int _fetchesInFlight;
    private long _stepStarted;
    private int _startedThisStep;

    static AssetStore()
    {
        // A host made after the store still drives it.
        LoadHooks.Register(AttachCurrentStore);
    }

    public AssetStore(AssetStoreOptions? options = null)
    {
        Options = options ?? new AssetStoreOptions();
        LatencyFrames = Options.LatencyFrames;
        DownloadBytesPerFrame = Options.DownloadBytesPerFrame;
        foreach (var provider in new IResourceProvider[]
                 {
                     new DataAssetProvider(), new ArtAssetProvider(), new TextAssetProvider(), new TemplateProvider(),
                     new TextDataProvider(), new JsonAssetProvider(), new BundleProvider(),
                 })
        {
            _providers[provider.ProviderId] = provider;
        }

        AttachToHost();
    }

    /// <summary>The store that links, the asset cache and built-in resources use: the shipped content folder unless set.</summary>
    public static AssetStore Current
    {
        get
        {
            lock (_currentGate)
            {
                return _current ??= new AssetStore(AssetStoreOptions.ShippedContent());
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_currentGate)
            {
                _current = value;
            }

            value.AttachToHost();
        }
    }

    public AssetStoreOptions Options { get; }

    /// <summary>Frames an operation takes at least; values below 1 count as 1.</summary>
    public int LatencyFrames { get; set; }

    /// <summary>How many bytes a download advances per frame; 0 for all at once.</summary>
    public long DownloadBytesPerFrame { get; set; }

    /// <summary>Every operation this store has started, for counting store work in tests and benchmarks.</summary>
    public int OperationsStarted { get; internal set; }

    /// <summary>Web fetches (remote catalogs, version files, bundles) whose answer has not arrived yet.</summary>
    public int FetchesInFlight => Volatile.Read(ref _fetchesInFlight);

    /// <summary>Operations started and not yet begun.</summary>
    public int PendingOperationCount => _scheduled.Count + _tickers.Count;

    /// <summary>Serves the locations that name the provider's id (replacing a standard provider of the same id).</summary>
    public void RegisterProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentException.ThrowIfNullOrEmpty(provider.ProviderId);
        _providers[provider.ProviderId] = provider;
    }

    /// <summary>Gives back what the handle holds; the last holder of a resource unloads it. A second release does nothing.</summary>
    public void Release(AssetOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (operation.Released)
        {
            return;
        }

        operation.MarkReleased();
        ReleaseHeld(operation);
    }

    void IFrameSystem.OnPointerPhase() => Update();

    /// <summary>Runs the action on the main thread during the next store step. Safe from any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _answered.Set();
    }

    internal void FetchStarted() => Interlocked.Increment(ref _fetchesInFlight);

    internal void FetchEnded() => Interlocked.Decrement(ref _fetchesInFlight);

    /// <summary>
    /// Blocks until something is waiting for the next store step (a provider's answer from a download, say), or the
    /// time-out passes: for a headless driver that steps frames only when there is work, never for a fixed time.
    /// </summary>
    public bool WaitForAnswer(TimeSpan timeout) => !_posted.IsEmpty || _answered.Wait(timeout);

    /// <summary>One step of the store: answers from providers, operations whose wait is over, downloads in progress.</summary>
    internal void Update()
    {
        _stepStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        _startedThisStep = 0;
        Drain();
        if (_scheduled.Count > 0)
        {
            foreach (var item in _scheduled.ToArray())
            {
                // Once this step's time is spent, what is due waits for the next one, still in order.
                if (--item.FramesLeft > 0 || StepSpent())
                {
                    continue;
                }

                _scheduled.Remove(item);
                _startedThisStep++;
                Guard(item.Begin);
                Drain();
            }
        }

        if (_tickers.Count > 0)
        {
            foreach (var ticker in _tickers.ToArray())
            {
                var finished = false;
                Guard(() => finished = ticker());
                if (finished)
                {
                    _tickers.Remove(ticker);
                }
            }

            Drain();
        }
    }

    private static void AttachCurrentStore()
    {
        AssetStore? store;
        lock (_currentGate)
        {
            store = _current;
        }

        store?.AttachToHost();
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void AttachToHost()
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            return;
        }

        if (_host != null && _host.TryGetTarget(out var attached))
        {
            if (ReferenceEquals(attached, host))
            {
                return;
            }

            attached.RemoveFrameSystem(this);
        }

        host.AddFrameSystem(this);
        _host = new WeakReference<EngineHost>(host);
    }

    /// <summary>Whether this step has started something and spent its <see cref="AssetStoreOptions.FrameBudget"/>.</summary>
    private bool StepSpent() =>
        Options.FrameBudget is { } budget && _startedThisStep > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_stepStarted) >= budget;

    private void Schedule(AssetOperation op, Action begin)
    {
        _scheduled.Add(new Scheduled(op, Math.Max(1, LatencyFrames), begin));
        AttachToHost();
    }

    private void Drain()
    {
        _answered.Reset();
        while (_posted.TryDequeue(out var action))
        {
            Guard(action);
        }
    }

    private sealed class Scheduled
    {
        public Scheduled(AssetOperation op, int frames, Action begin)
        {
            Op = op;
            FramesLeft = frames;
            Begin = begin;
        }

        public AssetOperation Op { get; }

        public int FramesLeft { get; set; }

        public Action Begin { get; }
    }
}
