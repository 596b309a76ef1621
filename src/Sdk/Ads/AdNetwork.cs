using Engine;

namespace Sdk.Ads;

/// <summary>
/// The ads network the game talks to, standing in for a phone's ads library: initialise it, make rewarded,
/// interstitial and banner ads by unit id, load and show them. Loads fill, and shown ads are drawn over the game
/// window by the network itself (<see cref="AdSurface"/>); what it answers can be scripted (<see cref="Script"/>).
/// Every callback is raised on the network's scheduler, by default a worker thread of its own, so a caller must
/// bring callbacks to its main thread itself. Ads are made, shown and hidden from the window's main thread.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    private static readonly object _currentGate = new();
    private static AdNetwork? _current;

    private readonly object _gate = new();
    private readonly List<(AdFormat Format, string UnitId)> _loads = new();
    private readonly List<BannerAd> _banners = new();
    private readonly WorkerAdScheduler? _ownScheduler;
    private EngineHost? _surfaceHost;
    private AdSurface? _surface;
    private int _sponsor;
    private volatile bool _initialized;

    public AdNetwork(AdNetworkOptions? options = null)
    {
        Options = options ?? new AdNetworkOptions();
        if (Options.Scheduler == null)
        {
            _ownScheduler = new WorkerAdScheduler();
        }

        Scheduler = Options.Scheduler ?? _ownScheduler!;
    }

    /// <summary>The network of the process: the one the game uses, or the one a test put in. Made on first use.</summary>
    public static AdNetwork Current
    {
        get
        {
            lock (_currentGate)
            {
                return _current ??= new AdNetwork();
            }
        }

        set
        {
            lock (_currentGate)
            {
                _current = value;
            }
        }
    }

    public AdNetworkOptions Options { get; }

    public IAdScheduler Scheduler { get; }

    public AdScript Script { get; } = new();

    public bool IsInitialized => _initialized;

    /// <summary>Every load asked for so far, in order.</summary>
    public IReadOnlyList<(AdFormat Format, string UnitId)> Loads
    {
        get
        {
            lock (_gate)
            {
                return _loads.ToArray();
            }
        }
    }

    /// <summary>The network's layer in the current window, when an ad or banner has needed it there.</summary>
    public AdSurface? Surface => _surfaceHost != null && ReferenceEquals(_surfaceHost, EngineHost.Current) ? _surface : null;

    /// <summary>The full-screen ad on screen in the current window; none when there is none.</summary>
    public FullScreenAd? OnScreen => Surface?.Ad;

    public int LoadCount(AdFormat format)
    {
        lock (_gate)
        {
            return _loads.Count(l => l.Format == format);
        }
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> hears its status text on the scheduler.</summary>
    public void Initialize(Action<string>? onComplete)
    {
        Scheduler.Schedule(0d, () =>
        {
            _initialized = true;
            if (onComplete != null)
            {
                Handlers.Raise(onComplete, "Ready");
            }
        });
    }

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    /// <summary>A banner; it appears in the current window once loaded (the window must exist by then).</summary>
    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerAd(this, unitId, size, position);
        lock (_gate)
        {
            _banners.Add(banner);
        }

        EnsureSurface();
        return banner;
    }

    public void Dispose()
    {
        _ownScheduler?.Dispose();
        if (_surface != null && _surface.Owner.IsAlive)
        {
            SceneObject.Destroy(_surface.Owner);
        }

        _surface = null;
        _surfaceHost = null;
    }

    internal void Load(AdFormat format, string unitId, Action<LoadOutcome> done)
    {
        LoadOutcome outcome;
        lock (_gate)
        {
            _loads.Add((format, unitId));
        }

        outcome = string.IsNullOrWhiteSpace(unitId) ? LoadOutcome.Fail("The ad unit id is empty.") : Script.NextLoad(format);
        Scheduler.Schedule(Options.LoadSeconds, () => done(outcome));
    }

    internal Sponsor NextSponsor()
    {
        var index = (Interlocked.Increment(ref _sponsor) - 1) % Sponsor.All.Count;
        return Sponsor.All[index];
    }

    /// <summary>Puts the ad on screen in the current window; false without a window or while another ad is up.</summary>
    internal bool Present(FullScreenAd ad) => EnsureSurface() is { } surface && surface.Open(ad);

    internal BannerAd[] Banners()
    {
        lock (_gate)
        {
            return _banners.ToArray();
        }
    }

    internal void Forget(BannerAd banner)
    {
        lock (_gate)
        {
            _banners.Remove(banner);
        }
    }

    internal void Forget(AdSurface surface)
    {
        if (ReferenceEquals(_surface, surface))
        {
            _surface = null;
            _surfaceHost = null;
        }
    }

    private AdSurface? EnsureSurface()
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            return null;
        }

        if (!ReferenceEquals(host, _surfaceHost) || _surface == null || !_surface.Owner.IsAlive)
        {
            _surface = AdSurface.Create(this);
            _surfaceHost = host;
        }

        return _surface;
    }
}
