using Brannock.Core;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Scenes;

/// <summary>
/// The steps that make the late zone of <see cref="LateZone"/>, which the allocation test and the frame benchmark step
/// the host through, and which the desktop program's "late-zone" development scene takes over frames in the real window.
/// </summary>
internal static class LateZoneSetup
{
    public const int Factories = 20;

    /// <summary>Repeats the shipped factory slots up to <see cref="Factories"/>: the zone builds them when it is reloaded.</summary>
    public static void Grow(IZone zone)
    {
        var config = zone.Config.factory.Value!;
        var levels = config.levels.ToList();
        while (levels.Count < Factories)
        {
            levels.Add(levels[levels.Count % config.levels.Length]);
        }

        config.levels = [.. levels];
        zone.State.workplace.progressCounter = 7;
    }

    /// <summary>
    /// Buys every factory of the grown zone, hires and assigns a supervisor at every station, runs two revenue boosters
    /// and claims ten hours away, which brings the bots back. Each promise a later step relies on goes to
    /// <paramref name="settle"/>: a test steps the host until it ends, the scene lets it end in a later frame.
    /// </summary>
    /// <param name="zone">The zone after <see cref="Grow"/> and its reload.</param>
    /// <param name="settle">Waits for a promise, or lets it run.</param>
    /// <param name="digging">
    /// Gives the planet a new stock before the claim digs it out, so bots dig and credits flow into funds of 25 digits;
    /// otherwise the planet stays empty (as until the player reloads it) and the bots wait.
    /// </param>
    public static MinerController Stock(IZone zone, Action<IBasePromise> settle, bool digging = false)
    {
        foreach (var factory in zone.State.factories)
        {
            // Big batches: each one shows the most blobs a batch may.
            factory.batchSize = 12;
        }

        zone.World.Funds.Add(new BigNumber("1000000000000000000000000"));
        var stations = new List<ISubordinate> { zone.Transporter, zone.Workplace };
        foreach (var factory in zone.GetFactories())
        {
            settle(factory.Purchase(true));
            stations.Add(factory);
        }

        foreach (var station in stations)
        {
            var hired = station.Supervisors.BuyNew();
            settle(hired);
            hired.Done(s => settle(station.Supervisors.Assign(s)));
        }

        foreach (var booster in new[] { "Game/Boosters/Revenue2", "Game/Boosters/Revenue3" })
        {
            zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>(booster), 1, null);
        }

        // The claim digs out the first planet, not the next one's larger stock.
        var miner = (MinerController)zone.Workplace;
        if (digging)
        {
            settle(miner.Reload());
        }

        // Ten hours away bring the bots back; the work force is what the ship would have unloaded meanwhile. Without
        // digging the claim takes the whole stock: the planet starts over empty and its bots wait, where a planet dug
        // out later by the bots would drop them.
        miner.HandleOfflineRevenueLogic((digging ? new BigNumber(1_000_000) : miner.Resources.Value, 36_000));
        miner.AddWorkForce(new BigNumber(1_000_000));
        return miner;
    }
}
