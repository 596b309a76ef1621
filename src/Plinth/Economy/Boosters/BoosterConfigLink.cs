/*
 * Ties active entries and inventory units to their booster config, and is compared to find them.
 */
using Plinth.Core.Boosters;

namespace Plinth.Core;

public class BoosterConfigLink : LinkTo<BoosterConfig>
{
}
