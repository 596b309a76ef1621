using Plinth.Core;
using Plinth.Core.Prestige;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// The prestige track of one zone: a bought level starts the zone over (factories, vehicle, workplace, hired
/// supervisors, idle speed) while it stays unlocked and keeps its prestige record.
/// </summary>
public class ZonePrestige : PrestigeController<ZonePrestigeState, Zone>
{
    private TransporterConfig? _transporter;
    private WorkplaceConfig? _workplace;

    public ZonePrestige(Zone zone, PrestigeSettings config)
        : base(Prestige(zone), zone, config, zone.link!)
    {
    }

    public BigNumber GetCurrentTotalZonesCleared() => new(prestigeState.zonesCleared);

    /// <summary>Both station configs are loaded before anything is charged or cleared, so a failed load leaves the zone whole.</summary>
    protected override IPromise PrepareUpgrade()
    {
        var result = Promise.Create();
        if (state.link?.Value is not { } zoneConfig)
        {
            result.Reject(new InvalidOperationException("Zone config " + state.link?.GetPath() + " is not available"));
            return result;
        }

        zoneConfig.transporter.Load().Then(
            transporter => zoneConfig.workplace.Load().Then(
                workplace =>
                {
                    _transporter = transporter;
                    _workplace = workplace;
                    result.Resolve();
                },
                e => result.Reject(e)),
            e => result.Reject(e));
        return result;
    }

    protected override IPromise ProcessUpgrade()
    {
        var storage = AppAccess.Current()?.Storage;
        state.factories.Clear();
        state.idleProductionSpeed = new BigNumber(0);
        state.idleProductionSpeedFloat = 0f;

        // Stamped now, not at the epoch: the zone earns nothing before it runs again, and the next offline
        // computation must not pay for the decades since 1970.
        state.StampRevenue(IdleClock.Now);

        // Generated supervisor records of every pool go with it, or the save keeps them for ever.
        state.supervisorsPool.Reset(storage);
        state.transporter.supervisorsPool.Reset(storage);
        state.workplace.supervisorsPool.Reset(storage);
        state.transporter = _transporter!.defaultState.DeepCopy();
        state.workplace = _workplace!.defaultState.DeepCopy();
        return Promise.Resolved();
    }

    private static ZonePrestigeState Prestige(Zone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        return zone.prestige ??= new ZonePrestigeState();
    }
}
