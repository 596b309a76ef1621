/*
 * Applies level-ups to a planet's state and builds the rows that compare its present state with an
 * upgraded copy. OnLevelUp changes the state it is handed, real or copy, and isCopy keeps a
 * preview from paying out rewards. GetUpgradedValues then reads both states through the zone's
 * live planet controller, and PerBot turns the two totals into a share for one bot. Nothing is
 * stored between calls except the config and the zone.
 */
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>
/// The planet's levels: every level speeds the bots up, a milestone level also raises what a trip digs and grants its
/// reward, and the upgrade window previews four rows.
/// </summary>
public class MinerUpgradeController : UpgradeController<Workplace, WorkplaceUpgradeSettings>
{
    private readonly MinerConfig _config;
    private readonly IZone _zone;

    public MinerUpgradeController(Workplace workplace, WorkplaceUpgradeSettings upgradeSettings, MinerConfig config, IZone zone, Func<float> discountHandler)
        : base(upgradeSettings, workplace, discountHandler)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _zone = zone ?? throw new ArgumentNullException(nameof(zone));
    }

    public MinerConfig Config => _config;

    protected override void OnLevelUp(Workplace upgradable, long count, bool isCopy)
    {
        ArgumentNullException.ThrowIfNull(upgradable);
        // Levels are applied one at a time so that a bulk purchase misses no milestone: going from
        // 9 by 3 tests 10, 11 and 12. A count of zero or less changes nothing.
        for (long i = 0; i < count; i++)
        {
            upgradable.level++;
            if (LevelMilestones.Reached(Settings, upgradable.level, out var reward))
            {
                upgradable.productionSpeed = upgradable.productionSpeed.Value.MultiplyByFloat(Settings.productionSpeedMultiplier, 1000);
                // A copy still gets the milestone's higher productionSpeed, so the preview shows
                // it, but the reward goes only to a real level-up.
                if (!isCopy)
                {
                    LevelMilestones.Grant(reward);
                }
            }

            // Compounds on every level, milestone or not: a multiplier of 1.1 over 3 levels gives
            // about 1.331 times the speed.
            upgradable.workerMoveSpeed *= Settings.moveSpeedMultiplier;
        }
    }

    /// <summary>Both speeds use the planet's live revenue per bot, so the first row shows only the walking change.</summary>
    protected override IEnumerable<ValueDelta> GetUpgradedValues(Workplace upgradable, Workplace upgradedCopy, long count)
    {
        // As an iterator, this method runs its checks only when the caller starts enumerating, not
        // at the call.
        ArgumentNullException.ThrowIfNull(upgradable);
        ArgumentNullException.ThrowIfNull(upgradedCopy);
        var planet = _zone.Workplace as MinerController ?? throw new InvalidOperationException("The zone's workplace is not a planet.");
        var before = planet.CalculateProductionSpeed(upgradable);
        var after = planet.CalculateProductionSpeed(upgradedCopy);
        // Asks about this controller's current level, not the copy's, and all four rows share the
        // answer.
        var reached = IsMaxLevel();
        var icons = Settings.upgradeIcons?.Value as MinerUpgradeIcons;
        yield return ValueDelta.Rate("#totalproduction", icons?.totalProductionIcon, "/s", before, after, reached);
        yield return new ValueDelta
        {
            name = "#move_speed", icon = icons?.loadSpeedIcon, reachedMaxLevel = reached,
            baseFloatValue = upgradable.workerMoveSpeed, upgradeByFloatValue = upgradedCopy.workerMoveSpeed,
        };
        // Each state is divided by its own bot count, so a differing count in the copy shows up in
        // this row.
        var (baseBig, baseFloat) = PerBot(before, upgradable);
        var (upBig, upFloat) = PerBot(after, upgradedCopy);
        yield return new ValueDelta
        {
            name = "#dig_speed", icon = icons?.capacityIcon, postFix = "/s", reachedMaxLevel = reached,
            baseValue = baseBig, baseFloatValue = baseFloat, upgradeValue = upBig, upgradeByFloatValue = upFloat,
        };
        yield return new ValueDelta
        {
            name = "#bot_dig_capacity", icon = icons?.factoryProductionSpeed, reachedMaxLevel = reached,
            baseValue = upgradable.productionSpeed, upgradeValue = upgradedCopy.productionSpeed,
        };
    }

    private static (BigNumber Big, float Float) PerBot(FracturedBigNumber speed, Workplace state)
    {
        // No visible bots gives zero instead of a division by zero. The big part is divided as an
        // integer and drops its remainder, so 7 over 2 bots gives 3; the float part is divided
        // separately.
        var bots = state.visibleWorkersAmount;
        return bots <= 0
            ? (default, 0f)
            : (new BigNumber(speed.Value.Value.Value / bots), speed.FloatValue.Value / bots);
    }
}
