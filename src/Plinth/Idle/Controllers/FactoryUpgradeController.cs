/*
 * Applies level-ups to a factory and builds the rows that compare its current values with those
 * after an upgrade. OnLevelUp changes the Factory it is given, one level at a time, and
 * GetUpgradedValues then compares two such states, the current one and an upgraded copy. Both
 * states are scaled by the same live multipliers, taken from the zone and its factory of that id,
 * so the rows differ only by what the levels changed.
 */
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>A factory's level rules: income on every level, batch size and times at milestones; the slot's base cost.</summary>
public class FactoryUpgradeController : UpgradeController<Factory, FactoryUpgradeSettings>
{
    /// <summary>The unit of the production time row: a format of the number, so every language writes its own.</summary>
    public const string SecondsUnitKey = "#sec";

    /// <summary>
    /// Its levels are indexed by the factory's id; an id outside the array gives a default base
    /// cost instead of an exception.
    /// </summary>
    private readonly FactoryConfig _config;
    private readonly IZone _zone;

    public FactoryUpgradeController(Factory factory, FactoryConfig config, FactoryUpgradeSettings upgradeSettings, IZone zone, Func<float> discountHandler)
        : base(upgradeSettings, factory, discountHandler)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _zone = zone ?? throw new ArgumentNullException(nameof(zone));
    }

    /// <summary>The factory slot's own base cost; the settings' base cost is not used for factories.</summary>
    protected override BigNumber GetBaseUpgradeCost() =>
        state.id >= 0 && state.id < _config.levels.Length ? _config.levels[state.id].overrideBaseUpgradeCost : default;

    /// <summary>
    /// Levels are applied singly so that a bulk upgrade hits each milestone it crosses. From level
    /// 8 with count 3 and a milestone at 10, income is multiplied three times, while batch size and
    /// times change once.
    /// </summary>
    protected override void OnLevelUp(Factory upgradable, long count, bool isCopy)
    {
        ArgumentNullException.ThrowIfNull(upgradable);
        for (long i = 0; i < count; i++)
        {
            upgradable.level++;
            // Tested after the increment, so the milestone belongs to the level just reached.
            if (LevelMilestones.Reached(Settings, upgradable.level, out var reward))
            {
                upgradable.batchSize += Settings.batchSizeIncrement;
                upgradable.productionTime *= Settings.productionTimeMultiplier;
                upgradable.workerTransportTime *= Settings.workerTransportationTimeMultiplier;
                // A copy gets the same stat changes but no reward; otherwise working out a preview
                // would pay it out.
                if (!isCopy)
                {
                    LevelMilestones.Grant(reward);
                }
            }

            upgradable.incomePerWorker = upgradable.incomePerWorker.Value.MultiplyByFloat(Settings.workerForceMultiplier, 1000);
        }
    }

    /// <summary>
    /// An iterator: nothing runs, not even the null checks, until the result is enumerated, and
    /// each row reads the two states only when it is reached.
    /// </summary>
    protected override IEnumerable<ValueDelta> GetUpgradedValues(Factory upgradable, Factory upgradedCopy, long count)
    {
        ArgumentNullException.ThrowIfNull(upgradable);
        ArgumentNullException.ThrowIfNull(upgradedCopy);
        // Missing icons, or icons of another type, give null here, and the rows are still produced
        // without them.
        var icons = Settings.upgradeIcons?.Value as MinerUpgradeIcons;
        var factory = _zone.GetFactory(upgradable.id) ?? throw new InvalidOperationException("The zone has no factory " + upgradable.id + " to preview.");
        var prestige = _zone.PrestigeMultiplier;
        var reached = IsMaxLevel();
        BigNumber Income(Factory x) => x.incomePerWorker.Value.MultiplyByFloat(prestige, 1000).MultiplyByFloat(factory.WorkForceMultiplier, 1000);
        BigNumber Batch(Factory x) => new System.Numerics.BigInteger(x.batchSize) * factory.BatchSizeMultiplier;
        // The multipliers scale durations, so a smaller one is faster: transport 2 at 0.5 plus
        // production 4 at 1 gives 5.
        float Time(Factory x) => (x.workerTransportTime * factory.MoveSpeedMultiplier) + (x.productionTime * factory.WorkerProductionSpeedMultiplier);

        var before = factory.CalculateProductionSpeed(upgradable);
        var after = factory.CalculateProductionSpeed(upgradedCopy);
        // Income of a whole batch: 3 per bundle with a batch of 20 shows 60.
        yield return new ValueDelta
        {
            name = "#incomelabel", icon = icons?.incomeIcon, reachedMaxLevel = reached,
            baseValue = Income(upgradable).Value * Batch(upgradable).Value, upgradeValue = Income(upgradedCopy).Value * Batch(upgradedCopy).Value,
        };
        yield return new ValueDelta
        {
            name = "#production_time", icon = icons?.totalFactoryProduction, postFix = SecondsUnitKey, reachedMaxLevel = reached,
            baseFloatValue = Time(upgradable), upgradeByFloatValue = Time(upgradedCopy),
        };
        yield return ValueDelta.Rate("#makingspeed", icons?.factoryProductionSpeed, "/s", before, after, reached);
        yield return new ValueDelta
        {
            name = "#totalbundles", icon = icons?.factoryBatchSize, reachedMaxLevel = reached,
            baseValue = Batch(upgradable), upgradeValue = Batch(upgradedCopy),
        };
        yield return new ValueDelta
        {
            name = "#onebundle", icon = icons?.oneBundleIcon, reachedMaxLevel = reached,
            baseValue = Income(upgradable), upgradeValue = Income(upgradedCopy),
        };
    }
}
