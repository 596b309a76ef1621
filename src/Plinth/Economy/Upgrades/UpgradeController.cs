using System.Numerics;
using Engine;
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Core;

/// <summary>
/// The one body of every station's levels: the geometric cost rule with its discount, affordability, payment,
/// milestones and previews. What a level changes is the subclass's; the state record belongs to the saved game.
/// </summary>
public abstract class UpgradeController<T, S> : IUpgradeController, IDisposable
    where T : IUpgradableState, IDeepCopy<T>
    where S : UpgradeSettings
{
    protected readonly StatefulEvent<bool> upgradeAvailable = new(false);

    protected readonly Func<float> discountHandler;

    /// <summary>The cost of one level by the exponent of the cost rule; base cost and multiplier are fixed for the controller's life.</summary>
    private readonly LevelCostCache _upgradeCostCache = new();

    protected readonly T state;

    /// <summary>Exact powers of the multiplier, stepped from one level to the next.</summary>
    private readonly PowerSeries _powers;

    private readonly IFundsSource? _funds;

    protected UpgradeController(S upgradeSettings, T state, Func<float> discountHandler)
    {
        ArgumentNullException.ThrowIfNull(upgradeSettings);
        ArgumentNullException.ThrowIfNull(discountHandler);
        Settings = upgradeSettings;
        this.state = state;
        this.discountHandler = discountHandler;
        _powers = new PowerSeries(upgradeSettings.upgradeCostMultiplier);
        _funds = Funds;
        if (_funds != null)
        {
            _funds.Amount.OnValueChanged += OnFundsChanged;
        }
        else
        {
            EngineLog.LogError("The upgrades of " + upgradeSettings.upgrableName + " have no funds source (" + upgradeSettings.fundsSource + "); no level is affordable.");
        }
    }

    public event Action OnLeveledUp = static () => { };

    public string UpgradableName => Settings.upgrableName;

    public IFundsSource? Funds => Settings.fundsSource?.Value;

    public IStatefulEvent<bool> UpgradeAvailable => upgradeAvailable;

    public UpgradeSettings UpgradeSettings => Settings;

    protected S Settings { get; }

    private BigInteger FundsAmount => Funds?.Amount.Value.Value ?? BigInteger.Zero;

    public bool CanAffordLevelUp(long count) =>
        state.Level < GetMaxLevel() && Funds != null && GetUpgradePrice(count).Value <= FundsAmount;

    /// <summary>
    /// Buys up to <paramref name="count"/> levels, as many as the maximum leaves. False, with nothing paid or raised,
    /// when no level is left to buy, the count is not positive or the funds do not cover the price.
    /// </summary>
    public bool LevelUp(long count)
    {
        var levels = AdjustCountToLimit(count);
        if (levels <= 0 || Funds is not { } funds)
        {
            return false;
        }

        if (!funds.Take(GetUpgradePrice(levels)))
        {
            return false;
        }

        ApplyLevelUp(levels);
        return true;
    }

    /// <summary>Grants the levels of one watched ad; false, with nothing applied, at the maximum level.</summary>
    public bool LevelUpForAd()
    {
        var levels = AdjustCountToLimit(Settings.adUpgradesAmount);
        if (levels <= 0)
        {
            return false;
        }

        ApplyLevelUp(levels);
        return true;
    }

    public IUpgradableState GetUpgradedCopy(long count) => GetUpgradedCopy(state, count);

    /// <summary>The preview rows; the upgraded copy is made when the sequence is first advanced.</summary>
    public IEnumerable<ValueDelta> GetUpgradedValues(long count)
    {
        var copy = GetUpgradedCopy(state, count);
        foreach (var row in GetUpgradedValues(state, copy, count))
        {
            yield return row;
        }
    }

    /// <summary>The exact sum of the level costs, less the discounted part (rounded up below 10 000, in thousandths above).</summary>
    public virtual BigNumber GetUpgradePrice(long count)
    {
        var levels = AdjustCountToLimit(count);
        var sum = BigInteger.Zero;
        for (long i = 0; i < levels; i++)
        {
            sum += GetCertainLevelCost(state, i).Value;
        }

        return sum - sum.MultiplyByFloat(GetDiscount(), 1000);
    }

    /// <summary>The reward of the first milestone at or above the shown level.</summary>
    public RewardLink? GetBoostReward()
    {
        var shown = state.Level + 1;
        foreach (var boost in Settings.boostLevels ?? [])
        {
            if (boost.level >= shown)
            {
                return boost.reward;
            }
        }

        return null;
    }

    /// <summary>
    /// The most levels the funds pay for without the discount, where a level that would use them up exactly does not
    /// count; never below 1, also at the maximum.
    /// </summary>
    public long GetMaxPossibleUpgradeLevels()
    {
        var maxLevel = GetMaxLevel();
        if (maxLevel < 1)
        {
            return 1;
        }

        var left = FundsAmount;
        long counted = 0;
        for (long i = 0; state.Level + i < maxLevel; i++)
        {
            var cost = GetCertainLevelCost(state, i).Value;
            if (cost.IsZero)
            {
                break;
            }

            left -= cost;
            if (left.Sign <= 0)
            {
                break;
            }

            counted++;
        }

        return counted == 0 ? 1 : counted;
    }

    /// <summary>The first milestone above the shown level; 0 when there is none.</summary>
    public long GetNextBoostLevel()
    {
        var shown = state.Level + 1;
        foreach (var boost in Settings.boostLevels ?? [])
        {
            if (boost.level > shown)
            {
                return boost.level;
            }
        }

        return 0;
    }

    public long AdjustCountToLimit(long count)
    {
        var maxLevel = GetMaxLevel();
        return state.Level + count < maxLevel ? count : maxLevel - state.Level;
    }

    /// <summary>
    /// The share of the way from the previous milestone to the next at <see cref="IUpgradableState.Level"/> +
    /// <paramref name="offset"/>; complete (1) when no milestone lies ahead.
    /// </summary>
    public float GetBoostProgress(long offset)
    {
        float next = GetNextBoostLevel();
        float previous = GetPreviousBoostLevel();
        if (next == 0f || next <= previous)
        {
            return 1f;
        }

        return 1f - ((next - (state.Level + offset)) / (next - previous));
    }

    public bool IsMaxLevel() => state.Level >= GetMaxLevel();

    /// <summary>The last milestone less one (so the highest shown level is the last milestone); 1 without milestones.</summary>
    public long GetMaxLevel()
    {
        var boosts = Settings.boostLevels;
        if (boosts is not { Length: > 0 } || boosts[^1].level == 0)
        {
            return 1;
        }

        return boosts[^1].level - 1;
    }

    public void CheckUpgradeAvailability() => upgradeAvailable.SetValue(!IsMaxLevel() && CanAffordLevelUp(1));

    public long GetUpgradesAmountForAd() => Settings.adUpgradesAmount;

    /// <summary>The creator's discount kept within [0, 1], so no bonus can raise a price or make it negative.</summary>
    public float GetDiscount()
    {
        var discount = discountHandler();
        return float.IsNaN(discount) ? 0f : Math.Clamp(discount, 0f, 1f);
    }

    /// <summary>Ads grant levels only where settings allow and a level is left to grant.</summary>
    public bool CanUpgradeForAd() => Settings.canUpgradeForAd && !IsMaxLevel();

    /// <summary>Applies <paramref name="count"/> levels; on a preview copy (<paramref name="isCopy"/>) no reward may be granted.</summary>
    protected abstract void OnLevelUp(T upgradable, long count, bool isCopy);

    protected abstract IEnumerable<ValueDelta> GetUpgradedValues(T upgradable, T upgradedCopy, long count);

    protected virtual BigNumber GetBaseUpgradeCost() => Settings.baseUpgradeCost;

    /// <summary>The cost of the level <paramref name="count"/> steps above <paramref name="upgradable"/>'s, cached by exponent.</summary>
    protected virtual BigNumber GetCertainLevelCost(IUpgradableState upgradable, long count)
    {
        ArgumentNullException.ThrowIfNull(upgradable);
        var exponent = upgradable.Level + count;
        if (_upgradeCostCache.TryGetValue(exponent, out var cached))
        {
            return cached;
        }

        // Past a power of 1000 the cost is the base cost times the power, exactly; below it the float power is used.
        var baseCost = GetBaseUpgradeCost().Value;
        BigNumber cost = _powers.ScaledAbove(exponent, baseCost, 1000)
            ?? baseCost.MultiplyByFloat(MathF.Pow(Settings.upgradeCostMultiplier, exponent), 1000);
        _upgradeCostCache.Set(exponent, cost);
        return cost;
    }

    /// <summary>
    /// Stops following the funds. A currency outlives the stations built over it (every zone build makes new ones),
    /// so an owner that is torn down calls this, or the currency keeps the old controller and its checks alive.
    /// </summary>
    public void Dispose()
    {
        if (_funds != null)
        {
            _funds.Amount.OnValueChanged -= OnFundsChanged;
        }

        GC.SuppressFinalize(this);
    }

    private void OnFundsChanged(BigNumber amount) => CheckUpgradeAvailability();

    private T GetUpgradedCopy(T upgradable, long count)
    {
        var copy = upgradable.DeepCopy();
        OnLevelUp(copy, count, true);
        return copy;
    }

    private long GetPreviousBoostLevel()
    {
        var boosts = Settings.boostLevels ?? [];
        var shown = state.Level + 1;
        for (var i = boosts.Length - 1; i >= 0; i--)
        {
            if (boosts[i].level <= shown)
            {
                return boosts[i].level;
            }
        }

        return 0;
    }

    private void ApplyLevelUp(long count)
    {
        OnLevelUp(state, count, false);
        CheckUpgradeAvailability();
        OnLeveledUp();
    }
}
