/*
 * Raises a transporter's level and lists the before-and-after figures of an upgrade. OnLevelUp
 * changes the record it is handed, while GetUpgradedValues only reads two records, the current one
 * and an already upgraded copy. The listed figures combine each record's own values with the
 * zone's prestige and the live transporter's multipliers, so the zone's transporter must exist
 * before they are enumerated.
 */
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>The transporter's level rules: capacity and loading speed on every level, doubled at milestones with the move speed.</summary>
public class TransporterUpgradeController : UpgradeController<Transporter, TransporterUpgradeSettings>
{
    private readonly IZone _zone;

    public TransporterUpgradeController(Transporter transporter, TransporterConfig config, TransporterUpgradeSettings upgradeSettings, IZone zone, Func<float> discountHandler)
        : base(upgradeSettings, transporter, discountHandler)
    {
        ArgumentNullException.ThrowIfNull(config);
        _zone = zone ?? throw new ArgumentNullException(nameof(zone));
    }

    protected override void OnLevelUp(Transporter upgradable, long count, bool isCopy)
    {
        ArgumentNullException.ThrowIfNull(upgradable);
        // Levels are applied one at a time because each may hit a milestone, and each
        // multiplication starts from the previous result. A count of zero or less changes nothing.
        for (long i = 0; i < count; i++)
        {
            upgradable.level++;
            if (LevelMilestones.Reached(Settings, upgradable.level, out var reward))
            {
                upgradable.moveSpeed *= Settings.moveSpeedMultiplier;
                // The doubling comes on top of the regular growth below: with a capacityMultiplier
                // of 1.5, a capacity of 100 becomes 200 here and 300 at the end of the same level.
                upgradable.capacity = upgradable.capacity.Value * 2;
                upgradable.loadingSpeed = upgradable.loadingSpeed.Value * 2;
                // A copy takes on the milestone's numbers but grants no reward, so preparing a
                // preview pays nothing out.
                if (!isCopy)
                {
                    LevelMilestones.Grant(reward);
                }
            }

            upgradable.capacity = upgradable.capacity.Value.MultiplyByFloat(Settings.capacityMultiplier, 1000);
            upgradable.loadingSpeed = upgradable.loadingSpeed.Value.MultiplyByFloat(Settings.loadingRateMultiplier, 1000);
        }
    }

    protected override IEnumerable<ValueDelta> GetUpgradedValues(Transporter upgradable, Transporter upgradedCopy, long count)
    {
        // This is an iterator, so even the null checks run only once the result is enumerated.
        ArgumentNullException.ThrowIfNull(upgradable);
        ArgumentNullException.ThrowIfNull(upgradedCopy);
        var reached = IsMaxLevel();
        var transporter = _zone.Transporter;
        var prestige = _zone.PrestigeMultiplier;
        var icons = Settings.upgradeIcons?.Value as MinerUpgradeIcons;
        // Both records go through the same multipliers, so any difference shown comes from the
        // records alone.
        BigNumber Capacity(Transporter x) => x.capacity.Value.MultiplyByFloat(prestige, 1000).MultiplyByFloat(transporter.CapacityMultiplier, 1000);
        BigNumber LoadSpeed(Transporter x) => x.loadingSpeed.Value.MultiplyByFloat(prestige, 1000).MultiplyByFloat(transporter.LoadSpeedMultiplier, 1000);

        var before = transporter.CalculateProductionSpeed(upgradable);
        var after = transporter.CalculateProductionSpeed(upgradedCopy);
        yield return ValueDelta.Rate("#totaltransfer", icons?.totalTransferIcon, "/s", before, after, reached);
        yield return new ValueDelta
        {
            name = "#loadcapacity", icon = icons?.capacityIcon, reachedMaxLevel = reached,
            baseValue = Capacity(upgradable), upgradeValue = Capacity(upgradedCopy),
        };
        // Move speed is a float and uses the float pair of fields; prestige does not scale it.
        yield return new ValueDelta
        {
            name = "#movingspeed", icon = icons?.transporterSpeedIcon, reachedMaxLevel = reached,
            baseFloatValue = upgradable.moveSpeed * transporter.MoveSpeedMultiplier, upgradeByFloatValue = upgradedCopy.moveSpeed * transporter.MoveSpeedMultiplier,
        };
        yield return new ValueDelta
        {
            name = "#loadspeed", icon = icons?.loadSpeedIcon, postFix = "/s", reachedMaxLevel = reached,
            baseValue = LoadSpeed(upgradable), upgradeValue = LoadSpeed(upgradedCopy),
        };
    }
}
