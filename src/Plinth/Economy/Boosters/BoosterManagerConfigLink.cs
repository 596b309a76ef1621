/*
 * Types a link so that its target is a BoosterManagerConfig asset.
 */
using Plinth.Core.Boosters;

namespace Plinth.Core;

public class BoosterManagerConfigLink : LinkTo<BoosterManagerConfig>
{
}
