/*
 * Adds load speed and capacity abilities to those of the base hub.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class TransporterAbilitiesHub : AbilitiesHubConfig
{
    public AbilityLink loadSpeedAbility = new();

    public AbilityLink capacityAbility = new();
}
