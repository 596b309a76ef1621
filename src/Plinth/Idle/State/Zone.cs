using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor.Model;

/// <summary>One unlocked zone: its stations, its prestige and what offline revenue is worked out from.</summary>
[SavedRecord]
public class Zone : IDeepCopy<Zone>
{
    public ZoneConfigLink? link;

    public ZonePrestigeState? prestige;

    public Workplace workplace = new();

    public Transporter transporter = new();

    /// <summary>In factory order: the index is the factory's id.</summary>
    public List<Factory> factories = [];

    /// <summary>Hired for the zone's factories and not assigned; all of them share it.</summary>
    public SupervisorsPool supervisorsPool = new();

    /// <summary>Offline revenue accrues from this moment.</summary>
    public long lastRevenueEarnTimestamp;

    /// <summary>The whole part of the production speed per second.</summary>
    public BigNumber idleProductionSpeed;

    /// <summary>The fractional speed, used when the whole part is 0.</summary>
    public float idleProductionSpeedFloat;

    /// <summary>
    /// Moves the revenue stamp on to <paramref name="now"/>, never back: a clock set earlier than the stamp would
    /// otherwise open a stretch that the true clock pays a second time.
    /// </summary>
    public void StampRevenue(long now)
    {
        if (now > lastRevenueEarnTimestamp)
        {
            lastRevenueEarnTimestamp = now;
        }
    }

    public Zone DeepCopy() => new()
    {
        link = link,
        prestige = prestige?.DeepCopy(),
        workplace = workplace.DeepCopy(),
        transporter = transporter.DeepCopy(),
        factories = factories.DeepCopy(),
        supervisorsPool = supervisorsPool.DeepCopy(),
        lastRevenueEarnTimestamp = lastRevenueEarnTimestamp,
        idleProductionSpeed = idleProductionSpeed,
        idleProductionSpeedFloat = idleProductionSpeedFloat,
    };
}
