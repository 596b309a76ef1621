using Plinth.Core;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>The zone's production speed as the concrete game works it out from the zone's stations.</summary>
public interface IProductionSpeed
{
    FracturedBigNumber GetProductionSpeed();
}
