/*
 * Typed link by which worlds, child zones and offer handlers name a zone.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class ZoneConfigLink : LinkTo<ZoneConfig>
{
}
