namespace Plinth.Core.Boosters;

/// <summary>The player's boosters: the active list (its order is the order totals combine in), the inventory and the random offer.</summary>
[SavedRecord]
public class BoostersState : IDeepCopy<BoostersState>
{
    public List<Booster> boosters = new();

    public List<BoosterContainer> boostersInventory = new();

    public List<ShopItemLink> randomBoosters = new();

    /// <summary>When the random offer is renewed; 0 in a new state, so the first check renews it.</summary>
    public long randomBoosterExpireTimestamp;

    /// <summary>Latest expiry first; entries that expire together keep their order.</summary>
    public void Sort()
    {
        var sorted = boosters.OrderByDescending(static b => b.expirationTime).ToList();
        boosters.Clear();
        boosters.AddRange(sorted);
    }

    public void Add(Booster booster) => boosters.Add(booster);

    /// <summary>New lists holding the same entries: an entry changed through the copy changes here too.</summary>
    public BoostersState DeepCopy() => new()
    {
        boosters = new List<Booster>(boosters),
        boostersInventory = new List<BoosterContainer>(boostersInventory),
        randomBoosters = new List<ShopItemLink>(randomBoosters),
        randomBoosterExpireTimestamp = randomBoosterExpireTimestamp,
    };
}
