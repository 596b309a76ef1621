/*
 * Keeps a booster stock and a list of running boosters, with time read from a delegate instead of
 * a system clock. Stocking or adding fills the inventory, and activation takes units out of it and
 * puts one running entry per unit in the active list. Queries drop entries whose time is over as
 * soon as the clock passes their end, but the entries stay listed and their expiry is not
 * announced until Expire or CheckExpiredBoosters is called, so call one after moving the clock.
 * Events are raised synchronously, inside the call that causes them.
 */
using Plinth.Core;
using Plinth.Core.Boosters;

namespace Brannock.Scenes;

/// <summary>
/// Boosters held in memory over a clock the owner moves: a stock, running boosters that stack their time, and the
/// totals the screens ask for. Units of one booster share one end: each activation extends it.
/// </summary>
public sealed class DemoBoosters : IBoosterManager
{
    /// <summary>
    /// May still hold entries whose time is over, so queries read it through Running. An
    /// expirationTime of 0 means the booster has no end.
    /// </summary>
    private readonly List<Booster> _active = new();
    private readonly List<(BoosterConfigLink Link, int Amount)> _stock = new();

    public DemoBoosters(Func<long> now) => Now = now;

    /// <summary>
    /// Each event starts with an empty handler, so it can be raised without a null check.
    /// </summary>
    public event Action<Booster> OnBoosterActivated = static _ => { };

    public event Action<Booster> OnBoosterExpired = static _ => { };

    public event Action<Booster> OnBoosterDeactivated = static _ => { };

    public event Action OnMultipliersUpdated = static () => { };

    public event Action OnInventoryChanged = static () => { };

    public event Action<BoosterConfigLink> OnBoosterAddedToInventory = static _ => { };

    public Func<long> Now { get; }

    public BoostersState State { get; } = new();

    public BoosterManagerConfig Config { get; } = new();

    /// <summary>
    /// Logs every ActivateBooster call in order, including instant boosters and ones that were not
    /// in stock.
    /// </summary>
    public List<(BoosterConfigLink Link, int Amount, Link? Context)> Activations { get; } = new();

    /// <summary>
    /// The empty starting handler is subtracted, so 0 means nobody has subscribed.
    /// </summary>
    public int OnBoosterExpiredHandlers => OnBoosterExpired.GetInvocationList().Length - 1;

    public int OnInventoryChangedHandlers => OnInventoryChanged.GetInvocationList().Length - 1;

    public void Stock(BoosterConfigLink link, int amount)
    {
        var i = _stock.FindIndex(s => s.Link == link);
        if (i >= 0)
        {
            // The entry is a value tuple, so its slot is replaced; adding 3 to a stock of 2 leaves
            // one entry of 5.
            _stock[i] = (link, _stock[i].Amount + amount);
        }
        else
        {
            _stock.Add((link, amount));
        }

        OnInventoryChanged();
    }

    /// <summary>Drops the boosters whose time is over and raises the expiry of each.</summary>
    public void Expire()
    {
        var now = Now();
        // The copy is needed because the loop removes from the list that the query reads.
        foreach (var booster in _active.Where(b => b.expirationTime > 0 && b.expirationTime <= now).ToList())
        {
            _active.Remove(booster);
            OnBoosterExpired(booster);
        }
    }

    public long GetTotalMultiplier(BoosterTargetLink target) => GetTotalMultiplier(target, null);

    public long GetTotalMultiplier(BoosterTargetLink target, Link? context)
    {
        var additive = Configs(BoosterType.Temporary, BoosterOperation.Addition, target).ToList();
        // Added multipliers replace the base of 1 instead of adding to it: x2 and x3 give 5, and a
        // multiplying x2 then makes 10. With no boosters at all the result is 1.
        var m = additive.Count > 0 ? additive.Sum(static c => c.multiplier) : 1;
        foreach (var config in Configs(BoosterType.Permanent, BoosterOperation.Multiplication, target).Concat(Configs(BoosterType.Temporary, BoosterOperation.Multiplication, target)))
        {
            m *= config.multiplier;
        }

        return m;
    }

    public long GetActiveBoostersAmount(BoosterConfigLink configLink) => Running().Count(b => b.link == configLink);

    public long GetActiveBoostersAmount(BoosterTargetLink target) => Running().Count(b => TryGetConfig(b.link)?.target == target);

    public long GetTotalSecondsLeft(BoosterConfigLink configLink) => Left(Running().Where(b => b.link == configLink));

    public long GetTotalSecondsLeft(BoosterTargetLink target) =>
        Left(Running().Where(b => TryGetConfig(b.link) is { IsTimed: true } config && config.target == target));

    /// <summary>
    /// Gives 0 both when none is running and when the running ones have no end; the default also
    /// keeps Max from throwing on an empty sequence.
    /// </summary>
    public long GetExpirationTimeStamp(BoosterConfigLink configLink) =>
        Running().Where(b => b.link == configLink).Select(static b => b.expirationTime).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Also true for a booster that was never activated.
    /// </summary>
    public bool IsExpired(BoosterConfigLink booster) => GetActiveBoostersAmount(booster) == 0;

    public bool IsActive(BoosterConfigLink configLink) => GetActiveBoostersAmount(configLink) > 0;

    public void ActivateBooster(BoosterConfigLink config, int amount, Link? context)
    {
        Activations.Add((config, amount, context));
        var i = _stock.FindIndex(s => s.Link == config);
        // Stock is not a condition for activating: with no entry the booster still starts, which
        // AddBoosterToInventory relies on for boosters that activate at once.
        if (i >= 0)
        {
            var left = _stock[i].Amount - amount;
            if (left > 0)
            {
                _stock[i] = (config, left);
            }
            else
            {
                _stock.RemoveAt(i);
            }
        }

        var settings = TryGetConfig(config);
        // Instant boosters, and links without a config, use up stock but never become running
        // entries.
        if (settings == null || settings.type == BoosterType.Instant)
        {
            OnInventoryChanged();
            return;
        }

        // Time is added to the later of now and the current end. At 100 with an end of 160, two
        // units of 60 seconds give 280; with none running they give 220.
        var end = settings.IsTimed ? Math.Max(Now(), GetExpirationTimeStamp(config)) + (settings.durationSeconds * amount) : 0;
        // Units already running move to the new end before the new ones are added, so all units of
        // this booster finish together.
        foreach (var running in Running().Where(b => b.link == config))
        {
            running.expirationTime = end;
        }

        for (var n = 0; n < amount; n++)
        {
            var booster = new Booster(config, end, context);
            _active.Add(booster);
            OnBoosterActivated(booster);
        }

        // Raised once per call, after all units are listed, so handlers read the final totals.
        OnMultipliersUpdated();
        OnInventoryChanged();
    }

    public bool TryDeactivateBooster(BoosterConfigLink config) => _active.RemoveAll(b => b.link == config) > 0;

    public BoosterConfigLink? GenerateBooster(BoosterTemplateLink template) => null;

    public void AddBoosterToInventory(BoosterConfigLink config, int amount, Link? context)
    {
        if (TryGetConfig(config)?.activateInstantly == true)
        {
            ActivateBooster(config, amount, context);
            return;
        }

        // Raises OnInventoryChanged first, so the stock is already updated when the added event
        // follows.
        Stock(config, amount);
        OnBoosterAddedToInventory(config);
    }

    public void ForceExpire(BoosterTargetLink target, long count)
    {
    }

    public void ForceExpire(BoosterConfigLink config, Link? context)
    {
    }

    /// <summary>Expires what has run out and, once their time is up, draws the random boosters anew (when a draw is given).</summary>
    public void CheckExpiredBoosters()
    {
        Expire();
        // The change moment starts at 0, so the first check draws at once if a draw is given. A
        // draw should return a later moment, or the next check draws again.
        if (GetTimeUntilRandomBoostersChange() == 0 && DrawRandomBoosters != null)
        {
            (RandomBoosters, RandomBoostersChangeAt) = DrawRandomBoosters();
        }
    }

    /// <summary>
    /// A null target matches every target; boosters whose config cannot be resolved are left out.
    /// </summary>
    public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterTargetLink? target) =>
        Running().Where(b => TryGetConfig(b.link) is { } c && c.type == type && (target == null || c.target == target));

    public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterOperation operation, BoosterTargetLink? target) =>
        GetActiveBoosters(type, target).Where(b => TryGetConfig(b.link)?.operation == operation);

    public IEnumerable<Booster> GetActiveBoostersAllOfType(BoosterType type) => GetActiveBoosters(type, null);

    /// <summary>
    /// Returns a copy, so the stock can change while a caller walks the result.
    /// </summary>
    public IEnumerable<(BoosterConfigLink link, int amount)> GetBoostersInInventory() =>
        _stock.Where(s => s.Amount > 0 && TryGetConfig(s.Link) != null).ToList();

    public int GetBoosterAmountInInventory(BoosterConfigLink link) => _stock.Where(s => s.Link == link).Sum(static s => s.Amount);

    public BoosterConfig? TryGetConfig(BoosterConfigLink? configLink) => configLink is { HasValue: true } ? configLink.Value : null;

    /// <summary>The random offer and the moment it changes; the draw gives the next offer and moment.</summary>
    public List<ShopItemLink> RandomBoosters { get; set; } = [];

    public long RandomBoostersChangeAt { get; set; }

    public Func<(List<ShopItemLink> Boosters, long ChangeAt)>? DrawRandomBoosters { get; set; }

    public IEnumerable<ShopItemLink> GetRandomBoosters() => RandomBoosters;

    public long GetTimeUntilRandomBoostersChange() => Math.Max(0, RandomBoostersChangeAt - Now());

    private static long Unique(IEnumerable<long> ends) => ends.DefaultIfEmpty(0).Max();

    // Running boosters as the lists give them: without those whose time is over.
    private IEnumerable<Booster> Running()
    {
        var now = Now();
        // The exact opposite of the test in Expire: a booster whose end equals now is already
        // over.
        return _active.Where(b => b.expirationTime <= 0 || b.expirationTime > now);
    }

    private IEnumerable<BoosterConfig> Configs(BoosterType type, BoosterOperation operation, BoosterTargetLink target) =>
        GetActiveBoosters(type, operation, target).Select(b => TryGetConfig(b.link)).OfType<BoosterConfig>();

    /// <summary>
    /// Measures to the latest end, and gives 0 for an empty set or for boosters without an end.
    /// </summary>
    private long Left(IEnumerable<Booster> boosters) => Math.Max(0, Unique(boosters.Select(static b => b.expirationTime)) - Now());
}
