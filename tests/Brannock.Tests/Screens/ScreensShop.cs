using Plinth.Core;

namespace Brannock.Tests.Screens;

/// <summary>A shop whose purchases stay open until the test settles them; it counts every purchase started.</summary>
public sealed class ScreensShop : Module, IShopManager
{
    private readonly List<(ShopItemLink Item, Promise<TransactionResult> Promise)> _open = [];

    public event Action<ShopItemLink, TransactionResult> OnTransactionCompleted = delegate { };

    public List<ShopItemLink> Bought { get; } = [];

    public ScreensOffers Offers { get; } = new();

    public IOfferTriggerController OfferTriggers => Offers;

    /// <summary>Paths of the items that count as bought: every purchase settled with Success.</summary>
    public HashSet<string> Purchased { get; } = new(StringComparer.Ordinal);

    public IPurchaseService? Purchases { get; set; }

    /// <summary>Looks at the item as the shop receives it.</summary>
    public Action<ShopItemLink> BeforeBuy { get; set; } = static _ => { };

    public IPromise<TransactionResult> Buy(ShopItemLink item)
    {
        BeforeBuy(item);
        Bought.Add(item);
        var promise = Promise<TransactionResult>.Create();
        _open.Add((item, promise));
        return promise;
    }

    /// <summary>Settles the oldest open purchase.</summary>
    public void Settle(TransactionResult result)
    {
        var (item, promise) = _open[0];
        _open.RemoveAt(0);
        if (result == TransactionResult.Success)
        {
            Purchased.Add(item.GetPath());
        }

        promise.Resolve(result);
        OnTransactionCompleted(item, result);
    }

    public void Fail(Exception exception)
    {
        var (_, promise) = _open[0];
        _open.RemoveAt(0);
        promise.Reject(exception);
    }

    public bool IsPurchased(ShopItemLink item) => Purchased.Contains(item?.GetPath() ?? string.Empty);

    /// <summary>The subscription state the shop reports for every item.</summary>
    public bool Subscribed { get; set; }

    public bool CanClaim { get; set; }

    public int Bonuses { get; set; }

    public long SecondsTillNextBonus { get; set; }

    public List<ShopItemLink> Claims { get; } = [];

    public bool IsSubscribed(ShopItemLink item) => Subscribed;

    public void ClaimSubscriptionBonus(ShopItemLink item)
    {
        Claims.Add(item);
        Bonuses = 0;
        CanClaim = false;
    }

    public bool CanClaimSubscriptionBonus(ShopItemLink item) => CanClaim;

    public long GetSecondsTillNextSubsriptionBonus() => SecondsTillNextBonus;

    public int GetSubscriptionBonusesAmount(ShopItemLink item) => Bonuses;

    public IEnumerable<OfferTriggerLink> GetOfferTriggers() => [];
}
