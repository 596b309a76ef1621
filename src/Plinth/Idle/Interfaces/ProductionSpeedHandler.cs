/*
 * Supplies a zone's production speed asynchronously: the caller passes the zone and waits on the
 * promise.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Controllers;

public delegate IPromise<IProductionSpeed> ProductionSpeedHandler(IZone zone);
