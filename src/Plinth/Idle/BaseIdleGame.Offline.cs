using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>What the zones earned while they were not played.</summary>
public abstract partial class BaseIdleGame<T>
{
    public (BigNumber Amount, FundsSourceLink Funds, long Seconds) GetOfflineRevenue(ILink zoneLink, bool ignoreActiveZone)
    {
        var zone = zoneLink as ZoneConfigLink;
        if (zone == null || state.GetZone(zone) is not { } record || (ignoreActiveZone && zone == state.activeZone))
        {
            return (new BigNumber(0), new FundsSourceLink(), 0);
        }

        var funds = GetWorld(zone)?.Value?.softCurrency ?? new FundsSourceLink();
        return (GetOfflineRevenueFromZone(record), funds, Now - record.lastRevenueEarnTimestamp);
    }

    public (BigNumber Amount, FundsSourceLink Funds) GetWorldOfflineRevenue(ILink worldLink)
    {
        var sum = BigInteger.Zero;
        var world = (worldLink as WorldConfigLink)?.Value;
        foreach (var zone in world?.zones ?? [])
        {
            if (state.GetZone(zone) is { } record)
            {
                sum += GetOfflineRevenueFromZone(record).Value;
            }
        }

        return (new BigNumber(sum), world?.softCurrency ?? new FundsSourceLink());
    }

    public long GetZoneRevenueMultiplier(ILink zoneLink)
    {
        long total = 0;
        foreach (var booster in state.boosters?.boosters ?? [])
        {
            if (booster.context is { } context && context.GetPath() == zoneLink?.GetPath() && booster.link?.Value is { } boosterConfig)
            {
                total += boosterConfig.multiplier;
            }
        }

        return total;
    }

    public void ClaimOfflineRevenue(ILink zoneLink, long multiplier)
    {
        var (revenue, funds, elapsed) = GetOfflineRevenue(zoneLink, false);
        if (revenue.Value.Sign <= 0)
        {
            return;
        }

        Pay(zoneLink, revenue, funds, elapsed, multiplier, Now);
    }

    public void ClaimWorldOfflineRevenue(ILink worldLink, long multiplier)
    {
        foreach (var zone in (worldLink as WorldConfigLink)?.Value?.zones ?? [])
        {
            ClaimOfflineRevenue(zone, multiplier);
        }
    }

    /// <summary>
    /// Presents the active zone's offline revenue; resolves with the claim multiplier, or 0 when nothing was shown.
    /// A presentation already open is not stacked by a second one: the second answers 0.
    /// </summary>
    public IPromise<long> TryShowCurrentZoneOfflineRevenue()
    {
        if (offlineRevenueWindowShown || _presentation != null)
        {
            return Promise<long>.Resolved(0);
        }

        var zone = GetActiveZone();
        var (revenue, funds, elapsed) = GetOfflineRevenue(zone, false);
        var zoneConfig = (zone as ZoneConfigLink)?.Value;
        if (revenue.Value.IsZero)
        {
            firstOfflineRevenueShown = true;
            return Promise<long>.Resolved(0);
        }

        if ((float)elapsed < (zoneConfig?.offlineRevenueTimeMin ?? 0f) * 60f)
        {
            // A short absence pays no funds: the game takes what was earned into its own running zone.
            HandleOfflineRevenueClaimed(zone, revenue, 1f, elapsed, true);
            state.GetZone(zone as ZoneConfigLink)?.StampRevenue(Now);

            firstOfflineRevenueShown = true;
            return Promise<long>.Resolved(0);
        }

        if (zoneConfig is { isEventZone: true } && game?.SeasonEvent?.CurrentEventLink?.Value is { } seasonEvent
            && seasonEvent.endTime.timestampSeconds < Now)
        {
            firstOfflineRevenueShown = true;
            return Promise<long>.Resolved(0);
        }

        // The amount and the moment are taken now: what the window shows is what is paid, and the time it stays
        // open is earned live (or at the next absence), not a second time here.
        var shownAt = Now;
        var result = Promise<long>.Create();
        _presentation = result;
        offlineRevenueWindowShown = true;
        ShowOfflineRevenueWindow(revenue, funds, elapsed).Then(
            doubled => Close(doubled),
            e =>
            {
                EngineLog.LogError("The offline revenue window failed: " + e.Message);
                Close(false);
            });
        return result;

        void Close(bool doubled)
        {
            offlineRevenueWindowShown = false;
            _presentation = null;
            var m = doubled ? 2L : 1L;
            Pay(zone, revenue, funds, elapsed, m, shownAt);
            result.Resolve(m);
            firstOfflineRevenueShown = true;
        }
    }

    /// <summary>The amount the zone has earned since its stamp, capped by its workplace's resources.</summary>
    protected virtual BigNumber GetOfflineRevenueFromZone(Zone zone)
    {
        var paid = GetUndoubledOfflineRevenue(zone);
        return offlineRevenueDoubled ? new BigNumber(paid * 2) : new BigNumber(paid);
    }

    /// <summary>
    /// Called after every claim (silent false; the amount before the claim multiplier) and when a short absence is
    /// handed over (silent true, multiplier 1; the amount earned, of which nothing was paid into the funds).
    /// </summary>
    protected virtual void HandleOfflineRevenueClaimed(ILink zoneLink, BigNumber originalAmount, float multiplier, long duration, bool silent)
    {
    }

    /// <summary>Shows the offline-revenue window; resolves true when the player doubled the amount.</summary>
    protected virtual IPromise<bool> ShowOfflineRevenueWindow(BigNumber revenue, FundsSourceLink funds, long seconds) =>
        Promise<bool>.Resolved(false);

    /// <summary>
    /// The whole credits per second times the seconds since the stamp (the float speed only for a zone slower than one
    /// a second). A clock that reads earlier than the stamp earns nothing, rather than a negative amount.
    /// </summary>
    private BigInteger GetUndoubledOfflineRevenue(Zone zone)
    {
        var elapsed = Now - zone.lastRevenueEarnTimestamp;
        var revenue = FracturedBigNumber.Over(zone.idleProductionSpeed.Value, zone.idleProductionSpeedFloat, elapsed);
        var cap = zone.workplace?.resources ?? new BigNumber(0);
        if (zone.link != null && zone.link.GetPath() == state.activeZone?.GetPath() && game?.Boosters != null)
        {
            var m = zone.link.Value?.workplace.Value?.resourcesProgressMultiplier ?? 0f;
            var boosters = CountUnexpiredBoosters(config.autoWorkplaceSkipBooster);
            for (var i = 0; i < boosters; i++)
            {
                cap += cap.Value.MultiplyByFloat(m, 1000);
            }
        }

        return BigInteger.Min(cap.Value, revenue);
    }

    /// <summary>Boosters aimed at the target that still run now; the manager drops expired ones only on its next check.</summary>
    private long CountUnexpiredBoosters(BoosterTargetLink target)
    {
        var now = Now;
        long count = 0;
        foreach (var booster in state.boosters?.boosters ?? [])
        {
            if (booster.link?.Value is { } boosterConfig && boosterConfig.target == target
                && (!boosterConfig.IsTimed || booster.expirationTime > now))
            {
                count++;
            }
        }

        return count;
    }

    private void Pay(ILink zoneLink, BigNumber revenue, FundsSourceLink funds, long elapsed, long multiplier, long stamp)
    {
        var record = state.GetZone(zoneLink as ZoneConfigLink);
        if (funds.Value is { } source)
        {
            source.Add(new BigNumber(revenue.Value * multiplier));
        }
        else
        {
            EngineLog.LogError("Zone " + zoneLink.GetPath() + " belongs to no world: its offline revenue has no funds to go to");
        }

        // What the claim does to a planet is the game's (through the hook); the zone's own record keeps its stock.
        record?.StampRevenue(stamp);

        HandleOfflineRevenueClaimed(zoneLink, revenue, multiplier, elapsed, false);
        OnOfflineRevenueClaimed((zoneLink, multiplier));
    }

    private void BaseIdleGame_OnZoneChanged()
    {
        if (firstOfflineRevenueShown)
        {
            TryShowCurrentZoneOfflineRevenue();
        }
    }
}
