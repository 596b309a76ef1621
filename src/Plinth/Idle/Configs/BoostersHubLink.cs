/*
 * Lets a station config point to its boosters hub or a derived one.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class BoostersHubLink : LinkToScriptable<BoostersHubConfig>
{
}
