/*
 * Adds batch size, work force and production speed targets, whose totals FactoryController turns
 * into multipliers.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class FactoryBoostersHub : BoostersHubConfig
{
    public BoosterTargetLink batchSizeMultiplier = new();

    public BoosterTargetLink forceMultiplier = new();

    public BoosterTargetLink workerProductionSpeedMultiplier = new();
}
