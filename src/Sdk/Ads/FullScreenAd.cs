using Engine;

namespace Sdk.Ads;

/// <summary>
/// An ad that covers the whole window: loaded once, shown once. Every callback is raised on the network's
/// scheduler (a worker thread in the game), never inside the call that caused it; a subscriber that throws is
/// logged and the others still hear the callback.
/// </summary>
public abstract class FullScreenAd
{
    private readonly object _gate = new();
    private AdState _state = AdState.Created;

    private protected FullScreenAd(AdNetwork network, string unitId, AdFormat format)
    {
        Network = network;
        UnitId = unitId ?? string.Empty;
        Format = format;
    }

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action<string>? OnAdFailedToShow;

    public event Action? OnAdClosed;

    public string UnitId { get; }

    public AdFormat Format { get; }

    public bool IsTestAd => AdUnits.IsTestUnit(UnitId);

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

    /// <summary>The creative this ad serves once loaded.</summary>
    public Sponsor? Sponsor { get; private set; }

    internal AdNetwork Network { get; }

    /// <summary>Countdown of the on-screen ad, in seconds of real time.</summary>
    internal abstract double ShowSeconds { get; }

    /// <summary>True once a load has filled and until the ad is shown or destroyed.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Starts a load; a second load while one runs, or of an ad that was shown, changes nothing.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        lock (_gate)
        {
            if (_state is not (AdState.Created or AdState.FailedToLoad))
            {
                return;
            }

            _state = AdState.Loading;
        }

        Network.Load(Format, UnitId, outcome =>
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
                Raise(OnAdLoaded);
            }
            else
            {
                Raise(OnAdFailedToLoad, outcome.Message);
            }
        });
    }

    /// <summary>
    /// Puts the ad on screen, on the main thread of the window. An ad that is not loaded, or a second ad while one
    /// is on screen, is reported as a failure to show.
    /// </summary>
    public void Show()
    {
        lock (_gate)
        {
            if (_state != AdState.Loaded)
            {
                var reason = _state is AdState.Used or AdState.Showing ? "The ad was already shown." : "The ad is not loaded.";
                Later(() => Raise(OnAdFailedToShow, reason));
                return;
            }

            _state = AdState.Used;
        }

        var outcome = Network.Script.NextShow();
        switch (outcome)
        {
            case ShowOutcome.Throws:
                throw new InvalidOperationException("The ads network could not present the ad.");
            case ShowOutcome.FailsToShow:
                Later(() => Raise(OnAdFailedToShow, "The ads network could not present the ad."));
                return;
            case ShowOutcome.RewardThenFailsToShow:
                Later(() =>
                {
                    RaiseReward();
                    Raise(OnAdFailedToShow, "The ad stopped before it ended.");
                });
                return;
            case ShowOutcome.Watched:
                Later(() =>
                {
                    Raise(OnAdOpening);
                    RaiseReward();
                    Raise(OnAdClosed);
                });
                return;
            case ShowOutcome.ClosedEarly:
                Later(() =>
                {
                    Raise(OnAdOpening);
                    Raise(OnAdClosed);
                });
                return;
            default:
                if (!Network.Present(this))
                {
                    Later(() => Raise(OnAdFailedToShow, "There is no window to show the ad in, or another ad is on screen."));
                    return;
                }

                lock (_gate)
                {
                    _state = AdState.Showing;
                }

                Later(() => Raise(OnAdOpening));
                return;
        }
    }

    /// <summary>Forgets the ad: it answers no more callbacks.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            _state = AdState.Destroyed;
        }
    }

    /// <summary>The on-screen countdown has run out.</summary>
    internal void CountdownEnded() => Later(RaiseReward);

    /// <summary>The player closed the on-screen ad.</summary>
    internal void PlayerClosed()
    {
        lock (_gate)
        {
            if (_state == AdState.Showing)
            {
                _state = AdState.Used;
            }
        }

        Later(() => Raise(OnAdClosed));
    }

    private protected virtual void RaiseReward()
    {
    }

    private protected void Raise(Action? handlers)
    {
        if (State != AdState.Destroyed)
        {
            Handlers.Raise(handlers);
        }
    }

    private protected void Raise(Action<string>? handlers, string message)
    {
        if (State != AdState.Destroyed)
        {
            Handlers.Raise(handlers, message);
        }
    }

    private void Later(Action action) => Network.Scheduler.Schedule(0d, action);
}
