using System.Numerics;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Controllers;

namespace Brannock.Core;

/// <summary>
/// The zone's credits per second: what the ship can carry of what the bought factories make, plus the planet's own
/// digging; a zone whose planet does not work produces nothing.
/// </summary>
public class ProductionSpeedController : IProductionSpeed
{
    private readonly IZone _zone;

    public ProductionSpeedController(IZone zone) => _zone = zone ?? throw new ArgumentNullException(nameof(zone));

    /// <summary>Also writes the bought factories' summed speed into the zone's factory total.</summary>
    public FracturedBigNumber GetProductionSpeed()
    {
        var factories = BigInteger.Zero;
        var factoriesFloat = 0f;
        // By index: the zone's list behind the interface would box its enumerator at each call.
        for (var i = 0; i < _zone.FactoryCount; i++)
        {
            var factory = _zone.GetFactory(i)!;
            if (factory.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased)
            {
                continue;
            }

            factories += factory.ProductionSpeed.Value.Value.Value;
            factoriesFloat += factory.ProductionSpeed.FloatValue.Value;
        }

        _zone.TotalFactoryProductionSpeed.Set(factories, factoriesFloat);
        var ship = _zone.Transporter.ProductionSpeed;
        var planet = _zone.Workplace.ProductionSpeed;
        var carried = BigInteger.Min(ship.Value.Value.Value, factories);
        var carriedFloat = MathF.Min(ship.FloatValue.Value, factoriesFloat);
        var total = carried + planet.Value.Value.Value;
        var totalFloat = carriedFloat + planet.FloatValue.Value;
        var result = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        var planetIdle = BigInteger.Min(total, planet.Value.Value.Value).IsZero && MathF.Min(totalFloat, planet.FloatValue.Value) <= 0f;
        if (planetIdle)
        {
            result.Set(default, 0f);
        }
        else
        {
            result.Set(total, totalFloat);
        }

        return result;
    }
}
