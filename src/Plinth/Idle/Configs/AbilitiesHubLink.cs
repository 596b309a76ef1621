/*
 * Lets a station config point to its abilities hub or a derived one.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class AbilitiesHubLink : LinkToScriptable<AbilitiesHubConfig>
{
}
