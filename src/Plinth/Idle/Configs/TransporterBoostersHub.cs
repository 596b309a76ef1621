/*
 * Adds a loading speed target to the base hub's move speed.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class TransporterBoostersHub : BoostersHubConfig
{
    public BoosterTargetLink loadingSpeedBooster = new();
}
