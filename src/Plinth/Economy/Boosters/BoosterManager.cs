using Engine;

namespace Plinth.Core.Boosters;

/// <summary>
/// Every operation on the player's boosters, over the saved <see cref="BoostersState"/> it is given. The active list
/// keeps activation order, the order totals combine in: activating one booster never moves the others, so the total
/// of a target changes only through its own boosters.
/// </summary>
public class BoosterManager : IBoosterManager
{
    private readonly IClock _clock;

    public BoosterManager(BoostersState state, BoosterManagerConfig config, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(clock);
        State = state;
        Config = config;
        _clock = clock;
        CheckExpiredBoosters();
        OnMultipliersUpdated();
    }

    public event Action<Booster> OnBoosterExpired = static _ => { };

    public event Action<Booster> OnBoosterDeactivated = static _ => { };

    public event Action<Booster> OnBoosterActivated = static _ => { };

    public event Action OnInventoryChanged = static () => { };

    public event Action OnMultipliersUpdated = static () => { };

    public event Action<BoosterConfigLink> OnBoosterAddedToInventory = static _ => { };

    public BoostersState State { get; }

    public BoosterManagerConfig Config { get; }

    private long Now => _clock.Now.Value;

    public BoosterConfig? TryGetConfig(BoosterConfigLink? configLink) =>
        configLink is { HasValue: true } && configLink.Value is { } config ? config : null;

    public long GetTotalMultiplier(BoosterTargetLink target) => GetTotalMultiplier(target, null);

    /// <summary>Additions and multiplications of the target in list order; a running total of 0 multiplies as 1, and 0 reads as 1.</summary>
    public long GetTotalMultiplier(BoosterTargetLink target, Link? context)
    {
        long total = 0;
        foreach (var entry in State.boosters)
        {
            if (!ContextMatches(entry, context) || TryGetConfig(entry.link) is not { } config || IsExpired(entry.link) || config.target != target)
            {
                continue;
            }

            total = config.operation == BoosterOperation.Multiplication
                ? (total != 0 ? total : 1) * config.multiplier
                : total + config.multiplier;
        }

        return total != 0 ? total : 1;
    }

    /// <summary>Running units of the config: a timed entry counts its time left in whole units, rounded up.</summary>
    public long GetActiveBoostersAmount(BoosterConfigLink configLink)
    {
        var now = Now;
        long units = 0;
        foreach (var entry in State.boosters)
        {
            if (entry.link != configLink)
            {
                continue;
            }

            var config = TryGetConfig(entry.link);
            units += config is not { IsTimed: true } || now >= entry.expirationTime
                ? 1
                : ((entry.expirationTime - now - 1) / config.durationSeconds) + 1;
        }

        return units;
    }

    public long GetActiveBoostersAmount(BoosterTargetLink target) =>
        State.boosters.Count(entry => TryGetConfig(entry.link) is { } config && config.target == target);

    /// <summary>Whether one more unit may run under the config's limit; the screens ask it before activating.</summary>
    public bool CanActivate(BoosterConfigLink configLink) =>
        TryGetConfig(configLink) is not { } config || config.maxActiveBoostersAmount <= 0 || GetActiveBoostersAmount(configLink) < config.maxActiveBoostersAmount;

    public long GetTotalSecondsLeft(BoosterConfigLink configLink) =>
        LastEntryOf(configLink) is { } last ? SecondsLeft(last, Now) : 0;

    public long GetTotalSecondsLeft(BoosterTargetLink target)
    {
        var now = Now;
        long seconds = 0;
        foreach (var entry in State.boosters)
        {
            if (TryGetConfig(entry.link) is { IsTimed: true } config && !IsExpired(entry.link) && config.target == target)
            {
                seconds += SecondsLeft(entry, now);
            }
        }

        return seconds;
    }

    public long GetExpirationTimeStamp(BoosterConfigLink configLink) => LastEntryOf(configLink)?.expirationTime ?? 0;

    /// <summary>Untimed configs never expire; a timed one is expired when no entry of its tag has time left.</summary>
    public bool IsExpired(BoosterConfigLink booster) =>
        TryGetConfig(booster) is not { } config || (config.IsTimed && GetTotalSecondsLeft(booster) <= 0);

    public bool IsActive(BoosterConfigLink configLink) => State.boosters.Any(entry => entry.link == configLink);

    /// <summary>
    /// Activates <paramref name="amount"/> units. A unit of a config the inventory holds (a unit is taken when there is
    /// one left, and none is needed) extends the running entry of its tag by one duration; a unit with no inventory
    /// entry (after an ad) starts now, so it restarts a running entry at now + one duration.
    /// </summary>
    public void ActivateBooster(BoosterConfigLink config, int amount, Link? context)
    {
        for (var i = 0; i < amount; i++)
        {
            var start = Now;
            if (InventoryEntry(config) is { } stored)
            {
                if (stored.amount > 0)
                {
                    stored.amount--;
                }

                start = StartOf(config);
            }

            ActivateUnit(config, start, context);
        }

        OnInventoryChanged();
    }

    public bool TryDeactivateBooster(BoosterConfigLink config)
    {
        for (var i = State.boosters.Count - 1; i >= 0; i--)
        {
            var entry = State.boosters[i];
            if (entry.link == config)
            {
                State.boosters.RemoveAt(i);
                OnBoosterDeactivated(entry);
                OnMultipliersUpdated();
                return true;
            }
        }

        return false;
    }

    /// <summary>A new config drawn from the template, saved under a new generated link; none when the template is not there.</summary>
    public BoosterConfigLink? GenerateBooster(BoosterTemplateLink template)
    {
        if (template?.Value is not { } recipe)
        {
            EngineLog.LogError("Cannot generate a booster: the template " + template + " is not loaded.");
            return null;
        }

        var link = Link.Generate<BoosterConfigLink>();
        var config = DataAsset.CreateInstance<BoosterConfig>();
        config.type = recipe.type;
        config.cooldownSeconds = (recipe.possibleCooldownSeconds ?? []).Random();
        config.durationSeconds = (recipe.possibleDurations ?? []).Random();
        config.multiplier = (recipe.possibleMultipliers ?? []).Random();
        config.target = (recipe.possibleTargets ?? []).Random() ?? new BoosterTargetLink();
        config.icon = (recipe.possibleIcons ?? []).Random() ?? new SpriteLink();
        if (AppAccess.Current()?.Storage is { } storage)
        {
            storage.Save(config, link);
        }
        else
        {
            EngineLog.LogError("The generated booster " + link + " has no save storage to keep it in; it is lost at the next start.");
        }

        return link;
    }

    public void AddBoosterToInventory(BoosterConfigLink config, int amount, Link? context)
    {
        if (amount < 0)
        {
            EngineLog.LogError("Cannot add " + amount + " units of " + config + " to the inventory.");
            return;
        }

        if (InventoryEntry(config) is { } stored)
        {
            stored.amount += amount;
        }
        else
        {
            State.boostersInventory.Add(new BoosterContainer { configLink = config, amount = amount });
        }

        if (TryGetConfig(config) is { activateInstantly: true })
        {
            ActivateBooster(config, amount, context);
        }
        else
        {
            OnBoosterAddedToInventory(config);
        }

        OnInventoryChanged();
    }

    /// <summary>Removes up to <paramref name="count"/> entries of the target from the end of the list, each with all its units.</summary>
    public void ForceExpire(BoosterTargetLink target, long count)
    {
        for (var i = State.boosters.Count - 1; i >= 0 && count > 0; i--)
        {
            var entry = State.boosters[i];
            if (TryGetConfig(entry.link) is { } config && config.target == target)
            {
                Expire(i, entry);
                count--;
            }
        }
    }

    public void ForceExpire(BoosterConfigLink config, Link? context)
    {
        for (var i = State.boosters.Count - 1; i >= 0; i--)
        {
            var entry = State.boosters[i];
            if (entry.link == config && entry.context == context)
            {
                Expire(i, entry);
                return;
            }
        }
    }

    /// <summary>Removes run-out and unloadable entries from the end of the list, then renews a due random offer.</summary>
    public void CheckExpiredBoosters()
    {
        var now = Now;
        for (var i = State.boosters.Count - 1; i >= 0; i--)
        {
            var entry = State.boosters[i];
            var config = TryGetConfig(entry.link);
            if (config == null)
            {
                State.boosters.RemoveAt(i);
            }
            else if (config.IsTimed && entry.expirationTime <= now)
            {
                Expire(i, entry);
            }
        }

        if (Now >= State.randomBoosterExpireTimestamp)
        {
            RenewRandomBoosters();
        }
    }

    public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterTargetLink? target) =>
        Running(type, null, target);

    public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterOperation operation, BoosterTargetLink? target) =>
        Running(type, operation, target);

    public IEnumerable<Booster> GetActiveBoostersAllOfType(BoosterType type) => Running(type, null, null);

    public IEnumerable<(BoosterConfigLink link, int amount)> GetBoostersInInventory()
    {
        foreach (var stored in State.boostersInventory)
        {
            if (stored.configLink is { HasValue: true } && stored.amount > 0)
            {
                yield return (stored.configLink, stored.amount);
            }
        }
    }

    public int GetBoosterAmountInInventory(BoosterConfigLink link) =>
        InventoryEntry(link) is { amount: > 0 } stored ? stored.amount : 0;

    public IEnumerable<ShopItemLink> GetRandomBoosters() => State.randomBoosters;

    /// <summary>Seconds until the offer is renewed; negative while a due renewal waits for the next check.</summary>
    public long GetTimeUntilRandomBoostersChange() => State.randomBoosterExpireTimestamp - Now;

    private static bool ContextMatches(Booster entry, Link? context) => entry.context is null || entry.context == context;

    private static long SecondsLeft(Booster entry, long now) => now >= entry.expirationTime ? 0 : entry.expirationTime - now;

    private bool SameTag(BoosterConfig config, Booster entry) =>
        TryGetConfig(entry.link) is { } other && string.Equals(config.mergingTag, other.mergingTag, StringComparison.Ordinal);

    private BoosterContainer? InventoryEntry(BoosterConfigLink config) =>
        State.boostersInventory.FirstOrDefault(stored => stored.configLink == config);

    /// <summary>Of the entries of the config's tag, the one that runs longest (the first of equals); none without a running time.</summary>
    private Booster? LastEntryOf(BoosterConfigLink configLink)
    {
        if (TryGetConfig(configLink) is not { } config)
        {
            return null;
        }

        Booster? last = null;
        foreach (var entry in State.boosters)
        {
            if (entry.expirationTime > 0 && SameTag(config, entry) && (last == null || entry.expirationTime > last.expirationTime))
            {
                last = entry;
            }
        }

        return last;
    }

    /// <summary>
    /// Where a stocked unit starts: when the first entry of its tag ends, or now when there is none. An entry that has
    /// ended but is still listed (until the next expiry check) counts as ending now, or the unit would start in the past
    /// and run short of its duration.
    /// </summary>
    private long StartOf(BoosterConfigLink configLink)
    {
        var now = Now;
        if (TryGetConfig(configLink) is { } config && State.boosters.FirstOrDefault(entry => SameTag(config, entry)) is { } running)
        {
            return Math.Max(now, running.expirationTime);
        }

        return now;
    }

    private void ActivateUnit(BoosterConfigLink configLink, long start, Link? context)
    {
        if (TryGetConfig(configLink) is not { } config)
        {
            return;
        }

        if (config.type == BoosterType.Instant && config.instantBoosterHandler is { HasValue: true } handler)
        {
            var instant = new Booster(configLink, start, context);
            handler.Value?.HandleActivation();
            OnBoosterActivated(instant);
            return;
        }

        if (config.IsTimed && State.boosters.FirstOrDefault(entry => SameTag(config, entry)) is { } running)
        {
            running.expirationTime = start + config.durationSeconds;
            OnBoosterActivated(running);
            return;
        }

        // The list goes latest expiry first before the new entry joins at its end: totals combine in that order.
        var added = new Booster(configLink, start + config.durationSeconds, context);
        State.Sort();
        State.Add(added);
        OnMultipliersUpdated();
        OnBoosterActivated(added);
    }

    private void Expire(int index, Booster entry)
    {
        State.boosters.RemoveAt(index);
        OnBoosterExpired(entry);
        OnMultipliersUpdated();
    }

    private void RenewRandomBoosters()
    {
        State.randomBoosterExpireTimestamp = Now + Config.randomBoostersDuration.seconds;
        State.randomBoosters.Clear();
        var drawn = new List<ShopItemLink>(Config.randomBoostersPool ?? []);
        drawn.Shuffle();
        State.randomBoosters = drawn.Take(Math.Max(0, Config.randomBoostersAmountToDisplay)).ToList();
    }

    private IEnumerable<Booster> Running(BoosterType type, BoosterOperation? operation, BoosterTargetLink? target)
    {
        foreach (var entry in State.boosters)
        {
            if (TryGetConfig(entry.link) is { } config
                && !IsExpired(entry.link)
                && config.type == type
                && (operation == null || config.operation == operation)
                && (target is null || config.target == target))
            {
                yield return entry;
            }
        }
    }
}
