using Plinth.Core;

namespace Plinth.ShopManager;

public partial class ShopManager
{
    /// <summary>The shop's saved record, kept without a link: completed purchases and subscription bonus accounts.</summary>
    [SavedRecord]
    public class ShopManagerState
    {
        /// <summary>In order of first purchase; one per item.</summary>
        public List<PurchasedItem> items = new();

        /// <summary>In order of creation; one per item.</summary>
        public List<SubscriptionClaimData> subscriptionClaims = new();
    }

    [SavedRecord]
    public class PurchasedItem
    {
        public ShopItemLink item = new();

        /// <summary>Completed purchases of the item.</summary>
        public int amount;
    }

    [SavedRecord]
    public class SubscriptionClaimData
    {
        public ShopItemLink item = new();

        /// <summary>Local date and time of the last accrual or claim, in the invariant culture's general form; none when new.</summary>
        public string? lastClaimTimestamp;

        /// <summary>Daily bonuses accrued and not claimed yet.</summary>
        public int acumulatedBonusesAmount;
    }
}
