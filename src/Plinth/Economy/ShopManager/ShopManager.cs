using System.Globalization;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Sdk.Store;

namespace Plinth.ShopManager;

/// <summary>
/// The shop module: buys shop items for their price, keeps a record of every completed purchase, grants the item's
/// rewards and reports every outcome through the returned promise and then <see cref="OnTransactionCompleted"/>. It
/// owns the offer scheduler, the real-money purchase service and the daily bonus accounts of subscriptions.
/// </summary>
[Configurable(typeof(ShopConfig))]
[RegisteredModule]
public partial class ShopManager : Module, IShopManager
{
    private readonly HashSet<string> _inFlight = new(StringComparer.Ordinal);
    private ShopConfig config = new();
    private ShopManagerState state = new();
    private StorePurchaseService? _purchases;
    private ISaveStorage? _storage;

    public ShopManager()
    {
    }

    public ShopManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action<ShopItemLink, TransactionResult> OnTransactionCompleted = static (_, _) => { };

    public IOfferTriggerController OfferTriggers { get; private set; } = null!;

    public IPurchaseService? Purchases => _purchases;

    /// <summary>The saved record of the moment.</summary>
    public ShopManagerState State => state;

    private static DateTime LocalNow => (EngineHost.Current?.Device.Clock ?? SystemDeviceClock.Instance).LocalNow;

    private static string LocalNowText => LocalNow.ToString("G", CultureInfo.InvariantCulture);

    public IEnumerable<OfferTriggerLink> GetOfferTriggers() => config.offerTriggers;

    /// <summary>
    /// One purchase per item at a time: a second call for an item whose purchase still runs is refused (its promise
    /// rejects, nothing is charged and no event is raised). A random-reward item that was never rolled is rolled
    /// before paying, and an item with a reward that cannot be granted now is refused before paying, so a paid
    /// purchase always grants. Success comes only once every reward was granted; a failed grant refunds the price.
    /// </summary>
    public IPromise<TransactionResult> Buy(ShopItemLink item)
    {
        var result = Promise<TransactionResult>.Create();
        var key = item?.GetPath() ?? Link.NULL;
        if (!_inFlight.Add(key))
        {
            result.Reject(new InvalidOperationException("A purchase of " + key + " is already running; the second one is refused."));
            return result;
        }

        result.Always(_ => _inFlight.Remove(key));
        if (item == null)
        {
            result.Reject(new ArgumentNullException(nameof(item)));
            return result;
        }

        item.Load().Then(loaded => Pay(item, loaded, result), e => result.Reject(e));
        return result;
    }

    public bool IsPurchased(ShopItemLink item) => IsPurchased(item, null);

    public bool IsSubscribed(ShopItemLink item)
    {
        if (item?.Value is not SubscriptionShopItem subscription)
        {
            EngineLog.LogWarning((item?.GetPath() ?? Link.NULL) + " is not a SubscriptionShopItem. Cannot be subscribed to");
            return false;
        }

        return subscription.price.Value is SubscriptionPrice price && price.IsSubscribed();
    }

    public int GetSubscriptionBonusesAmount(ShopItemLink item) => GetSubscriptionClaimData(item)?.acumulatedBonusesAmount ?? 0;

    /// <summary>Bonuses accrue only while subscribed, so any left over from a subscription that ended stay claimable.</summary>
    public bool CanClaimSubscriptionBonus(ShopItemLink item) => GetSubscriptionBonusesAmount(item) > 0;

    public void ClaimSubscriptionBonus(ShopItemLink item)
    {
        if (item?.Value is not SubscriptionShopItem subscription)
        {
            return;
        }

        var record = GetSubscriptionClaimData(item);
        if (record == null || record.acumulatedBonusesAmount <= 0)
        {
            return;
        }

        // The accrual above has stamped today already while subscribed; a claim of bonuses left from an ended
        // subscription must not stamp, or a later subscription would count the days between.
        var count = record.acumulatedBonusesAmount;
        record.acumulatedBonusesAmount = 0;
        _storage?.Save(state);
        subscription.AddSubscriptionReward(count);
    }

    public long GetSecondsTillNextSubsriptionBonus()
    {
        var now = LocalNow;
        return (long)(now.Date.AddDays(1) - now).TotalSeconds;
    }

    public override void Unload()
    {
        _purchases?.Stop();
        if (_storage != null)
        {
            _storage.OnAfterLoad -= LoadState;
        }

        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        config = GetModuleConfig<ShopConfig>() ?? throw new InvalidOperationException("The shop module has no ShopConfig.");
        _storage = App.Storage ?? throw new InvalidOperationException("The shop module needs the save storage.");
        _purchases = new StorePurchaseService(LocalStore.Current, (config.storeProducts ?? []).Select(p => p.ToProduct()));
        OfferTriggers = new OfferTriggerController(this, config.offerTriggers ?? []);
        _storage.OnAfterLoad += LoadState;
        _storage.RegisterState(() => state);
        LoadState();
        _purchases.Start();
        return Promise.Resolved();
    }

    /// <summary>Calendar days from the stamp to today, local time of day ignored; none or an unreadable stamp counts one.</summary>
    private static int DaysSince(string? stamp, DateTime today) =>
        DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last) ? (int)Math.Max(0d, (today.Date - last.Date).TotalDays) : 1;

    private void LoadState() => state = _storage!.LoadOrCreateNew<ShopManagerState>();

    private bool IsPurchased(ShopItemLink? item, HashSet<string>? visited)
    {
        if (item == null)
        {
            return false;
        }

        if (state.items.Exists(r => r.item == item))
        {
            return true;
        }

        if (!item.HasValue)
        {
            EngineLog.LogError("Shop item path is null");
            return false;
        }

        // Overlaps that point back at an item already asked about would otherwise never end.
        visited ??= new HashSet<string>(StringComparer.Ordinal);
        if (!visited.Add(item.GetPath()) || item.Value is not { } asset)
        {
            return false;
        }

        foreach (var other in asset.GetOverlappingItems())
        {
            if (IsPurchased(other, visited))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Accrues and returns the item's bonus account. A new local day adds one bonus only while the item is subscribed
    /// (a new account starts with one and, having no stamp, counts one more at its next look); days without a
    /// subscription never count, so the subscription's rewards are never given to a player who does not pay for them,
    /// and a clock set back adds nothing and leaves the stamp where it was. No account is made for an item that is not
    /// subscribed; one that is not subscribed now keeps its bonuses and loses its stamp.
    /// </summary>
    private SubscriptionClaimData? GetSubscriptionClaimData(ShopItemLink item)
    {
        var record = state.subscriptionClaims.Find(r => r.item == item);
        var subscribed = IsSubscribed(item);
        var now = LocalNow;
        if (record == null)
        {
            if (!subscribed)
            {
                return null;
            }

            // A new account has no stamp yet: the next look counts one day more for it, and then stamps.
            record = new SubscriptionClaimData { item = item, lastClaimTimestamp = null, acumulatedBonusesAmount = 1 };
            state.subscriptionClaims.Add(record);
            return record;
        }

        if (!subscribed)
        {
            // The days up to now are settled: a later subscription counts from its own first day, which (as with a
            // stamp that does not read) gives one bonus.
            record.lastClaimTimestamp = null;
            return record;
        }

        var days = DaysSince(record.lastClaimTimestamp, now);
        if (days > 0)
        {
            record.acumulatedBonusesAmount += days;
            record.lastClaimTimestamp = LocalNowText;
        }

        return record;
    }

    private void Pay(ShopItemLink link, ShopItem item, Promise<TransactionResult> result)
    {
        List<IReward> rewards;
        try
        {
            if (item is RandomRewardShopItem random && !random.lastRolledReward.HasValue)
            {
                random.RollReward();
            }

            rewards = item.GetAllRewards().ToList();
        }
        catch (Exception e)
        {
            result.Reject(e);
            return;
        }

        if (rewards.Find(r => !r.IsAvailable()) is { } unavailable)
        {
            EngineLog.LogWarning("Cannot sell " + link.GetPath() + ": its reward " + unavailable.GetType().Name + " is not available now. Nothing was charged.");
            Finish(link, result, TransactionResult.Error);
            return;
        }

        var canAfford = item.price.CanAfford(0f);
        item.price.Pay(0f).Then(
            paid =>
            {
                if (paid)
                {
                    CompletePurchase(link, item, rewards, result);
                }
                else
                {
                    Finish(link, result, canAfford ? TransactionResult.Error : TransactionResult.InsufficientFunds);
                }
            },
            e => result.Reject(e));
    }

    private void CompletePurchase(ShopItemLink link, ShopItem item, List<IReward> rewards, Promise<TransactionResult> result)
    {
        var record = state.items.Find(r => r.item == link);
        if (record == null)
        {
            record = new PurchasedItem { item = link, amount = 0 };
            state.items.Add(record);
        }

        record.amount++;
        _storage?.Save(state);

        IPromise granted;
        try
        {
            granted = Promise.All(rewards.Select(r => r.AddReward()).ToArray());
        }
        catch (Exception e)
        {
            granted = Promise.Rejected(e);
        }

        granted.Then(
            () =>
            {
                item.CompletePurchase();

                // The bonus account opens with the subscription, so days before the first look at it count too.
                if (item is SubscriptionShopItem)
                {
                    GetSubscriptionClaimData(link);
                }

                Finish(link, result, TransactionResult.Success);
            },
            e =>
            {
                EngineLog.LogError("The rewards of " + link.GetPath() + " could not be granted (" + e.Message + "); the purchase is undone and its price refunded.");
                UndoRecord(record);
                item.price.Refund(0f).Done(refunded =>
                {
                    if (!refunded)
                    {
                        EngineLog.LogError("The price of " + link.GetPath() + " could not be refunded.");
                    }

                    Finish(link, result, TransactionResult.Error);
                });
            });
    }

    private void UndoRecord(PurchasedItem record)
    {
        record.amount--;
        if (record.amount <= 0)
        {
            state.items.Remove(record);
        }

        _storage?.Save(state);
    }

    private void Finish(ShopItemLink link, Promise<TransactionResult> result, TransactionResult outcome)
    {
        result.Resolve(outcome);
        OnTransactionCompleted(link, outcome);
    }
}
