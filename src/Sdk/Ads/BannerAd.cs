using Engine;

namespace Sdk.Ads;

/// <summary>
/// A strip at the top or bottom edge of the window. It shows itself once loaded unless it was hidden; tapping it
/// opens the sponsor (the opening callback). Callbacks are raised on the network's scheduler.
/// </summary>
public sealed class BannerAd
{
    private readonly object _gate = new();
    private AdState _state = AdState.Created;
    private bool _hidden;

    internal BannerAd(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        Network = network;
        UnitId = unitId ?? string.Empty;
        Size = size;
        Position = position;
    }

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public AdState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    public Sponsor? Sponsor { get; private set; }

    /// <summary>Loaded and not hidden: what the window shows.</summary>
    public bool IsVisible
    {
        get
        {
            lock (_gate)
            {
                return _state == AdState.Loaded && !_hidden;
            }
        }
    }

    internal AdNetwork Network { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            if (_state is not (AdState.Created or AdState.FailedToLoad or AdState.Loaded))
            {
                return;
            }

            _state = AdState.Loading;
        }

        Network.Load(AdFormat.Banner, UnitId, outcome =>
        {
            lock (_gate)
            {
                if (_state != AdState.Loading)
                {
                    return;
                }

                _state = outcome.Filled ? AdState.Loaded : AdState.FailedToLoad;
            }

            if (outcome.Filled)
            {
                Sponsor = Network.NextSponsor();
            }
            else
            {
                Handlers.Raise(OnAdFailedToLoad, outcome.Message);
            }
        });
    }

    public void Show()
    {
        lock (_gate)
        {
            _hidden = false;
        }
    }

    public void Hide()
    {
        lock (_gate)
        {
            _hidden = true;
        }
    }

    /// <summary>Takes the banner off the window for good; it answers no more callbacks.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            _state = AdState.Destroyed;
        }

        Network.Forget(this);
    }

    /// <summary>The player tapped the strip.</summary>
    internal void Tapped()
    {
        if (State == AdState.Loaded)
        {
            Network.Scheduler.Schedule(0d, () => Handlers.Raise(OnAdOpening));
        }
    }
}
