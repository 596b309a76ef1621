using Brannock.Core;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;

namespace Brannock.Pacing;

/// <summary>
/// The player's picture of a zone's worth: the planet pays its delivered work force times what one unit digs per
/// second, and the work force it holds grows by what the ship carries of the factories' output. A zone's value is
/// its income now plus the income that growth adds over the horizon; a purchase is worth the value it adds.
/// </summary>
public sealed class ChainModel
{
    private readonly IZone _zone;
    private readonly float _horizon;
    private readonly Dictionary<IFactory, double> _factories = [];
    private readonly double _ship;
    private readonly double _workForce;
    private readonly double _perWorkForce;

    public ChainModel(IZone zone, float horizon)
    {
        _zone = zone;
        _horizon = horizon;
        foreach (var factory in zone.GetFactories())
        {
            if (factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
            {
                _factories[factory] = FactoryRate(factory, factory.UpgradeState);
            }
        }

        _ship = Rate(zone.Transporter.CalculateProductionSpeed(zone.Transporter.UpgradeState));
        _workForce = (double)zone.Workplace.WorkForce.Value.Value;
        _perWorkForce = zone.Workplace is MinerController planet ? PerWorkForce(planet, (double)planet.DiggingAmount.Value, planet.MovingSpeed) : 0;
    }

    public double Value() => Value(_factories.Values.Sum(), _ship, _perWorkForce);

    public double FactoryRate(IFactory factory, IUpgradableState state) => Rate(factory.CalculateProductionSpeed(state));

    /// <summary>The share of the factories' output this one makes.</summary>
    public double FactoryShare(IFactory factory)
    {
        var total = _factories.Values.Sum();
        return total > 0 && _factories.TryGetValue(factory, out var rate) ? rate / total : 0;
    }

    public double WithFactory(IFactory factory, double rate)
    {
        var total = _factories.Where(p => p.Key != factory).Sum(p => p.Value) + rate;
        return Value(total, _ship, _perWorkForce);
    }

    public double WithShip(double rate) => Value(_factories.Values.Sum(), rate, _perWorkForce);

    public double WithPlanet(Workplace upgraded) =>
        _zone.Workplace is MinerController planet
            ? Value(_factories.Values.Sum(), _ship, PerWorkForce(planet, (double)upgraded.productionSpeed.Value, upgraded.workerMoveSpeed))
            : Value();

    internal static double Rate(FracturedBigNumber speed) =>
        speed.FloatValue.Value > 0f ? speed.FloatValue.Value : (double)speed.Value.Value.Value;

    /// <summary>Credits one unit of work force brings per second: a bot round trip digs the digging amount per unit.</summary>
    private static double PerWorkForce(MinerController planet, double digging, float moveSpeed)
    {
        var config = planet.MinerConfig;
        if (config == null)
        {
            return 0;
        }

        var trip = (config.turnAroundTime + config.botTimeToReachMine + config.botReturnToStorageTime + (config.botDiggingTime / planet.WorkSpeedMultiplier))
            / (moveSpeed * planet.UnitMoveSpeedMulitplier);
        return trip > 0 ? digging * planet.MiningAmountMultiplier * planet.RevenueMultiplier / trip : 0;
    }

    private double Value(double factories, double ship, double perWorkForce) =>
        (_workForce * perWorkForce) + (Math.Min(factories, ship) * perWorkForce * _horizon);
}
