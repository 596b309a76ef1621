using Engine;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// Opens offer windows by itself: a random active offer after the player claims offline revenue (at most once in
/// four hours), and the fired offer when its rule asks for a window (at most once in ten seconds); each waits until
/// the screen is free. A wait still pending when its offer ends, or when this component goes, is cancelled.
/// </summary>
public class LimitedOfferWindowTrigger : AppListener
{
    public const long OfflineRevenueGap = 14_400;
    public const long TriggerGap = 10;

    /// <summary>Unix seconds of the last automatic showing; one stamp for both rules, not saved.</summary>
    public long showTime;

    private readonly List<Pending> _pending = [];
    private IShopManager? _shop;
    private IIdleGameModule? _game;
    private IDailyRewardManager? _dailyRewardManager;
    private IWindowsManager? _windows;
    private Plinth.Core.ITimer? _timer;
    private Random _random = Random.Shared;

    /// <summary>The waits not yet settled, oldest first.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Replaces the pick among active offers (tests fix it).</summary>
    public void UseRandom(Random random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    public override void OnAppInitialized()
    {
        if (!IsAlive || _shop != null)
        {
            return;
        }

        var app = AppAccess.Current();
        _shop = app?.GetModule<IShopManager>();
        _game = app?.GetModule<IIdleGameModule>();
        _dailyRewardManager = app?.GetModule<IDailyRewardManager>();
        _windows = app?.GetModule<IWindowsManager>();
        _timer = app?.Timer;
        if (_shop == null || _game == null || _windows == null || _timer == null)
        {
            EngineLog.LogError("Automatic offer windows are off: the shop, idle game, windows or timer module is missing.");
            return;
        }

        _game.OnOfflineRevenueClaimed += OnOfflineRevenueClaimed;
        _shop.OfferTriggers.OnOfferTriggered += OnOfferTriggered;
        _shop.OfferTriggers.OnOfferExpired += OnOfferExpired;
    }

    /// <summary>Whether an automatic offer window may open now.</summary>
    public bool IsScreenFree() =>
        _shop?.Purchases?.PurchasesAvailable.Value == true
        && _game is { RanOutOfWorkplaceResources: false, OfflineRevenueProcessed: true }
        && _dailyRewardManager?.Processed.Value != false
        && _windows?.AnyWindowShown(CanvasType.Window) == false;

    protected override void OnDestroy()
    {
        if (_game != null)
        {
            _game.OnOfflineRevenueClaimed -= OnOfflineRevenueClaimed;
        }

        if (_shop != null)
        {
            _shop.OfferTriggers.OnOfferTriggered -= OnOfferTriggered;
            _shop.OfferTriggers.OnOfferExpired -= OnOfferExpired;
        }

        foreach (var pending in _pending)
        {
            _timer?.Cancel(pending.Wait);
        }

        _pending.Clear();
        base.OnDestroy();
    }

    private void OnOfflineRevenueClaimed((ILink Zone, long Multiplier) claimed)
    {
        var now = Now();
        if (now - showTime < OfflineRevenueGap)
        {
            return;
        }

        showTime = now;
        var active = _shop!.OfferTriggers.GetActiveOffers().Select(o => o.Offer).ToList();
        if (active.Count == 0)
        {
            return;
        }

        WaitAndShow(active[_random.Next(active.Count)]);
    }

    private void OnOfferTriggered((OfferTriggerLink Trigger, long ExpireTimestamp) fired)
    {
        var now = Now();
        if (now - showTime < TriggerGap)
        {
            return;
        }

        showTime = now;
        if (fired.Trigger?.Value is not { showOfferWindowOnTrigger: true } trigger)
        {
            return;
        }

        WaitAndShow(trigger.offer);
    }

    private void OnOfferExpired(OfferTriggerLink expired)
    {
        if (expired?.Value?.offer is not { } offer)
        {
            return;
        }

        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (Equals(_pending[i].Offer, offer))
            {
                _timer!.Cancel(_pending[i].Wait);
                _pending.RemoveAt(i);
            }
        }
    }

    private static long Now() => AppAccess.Current()?.Clock?.Now.Value ?? 0;

    private void WaitAndShow(ShopItemLink offer)
    {
        var pending = new Pending(offer, _timer!.WaitUntil(IsScreenFree));
        _pending.Add(pending);
        pending.Wait.Done(() =>
        {
            // A wait cancelled before the timer began it still settles: the list says whether it is still wanted.
            if (!_pending.Remove(pending) || !IsAlive)
            {
                return;
            }

            if (offer.Value is SpecialOffer special)
            {
                _windows!.ShowChained<OfferWindow, ShopItemLink>(offer, special.window);
            }
            else
            {
                EngineLog.LogError("The offer " + offer + " is not a special offer: it has no window.");
            }
        });
    }

    private sealed record Pending(ShopItemLink Offer, IPromise Wait);
}
