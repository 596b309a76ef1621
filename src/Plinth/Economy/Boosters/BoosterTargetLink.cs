/*
 * Types a link to a BoosterTarget, whose link is its identity.
 */
using Plinth.Core.Boosters;

namespace Plinth.Core;

public class BoosterTargetLink : LinkTo<BoosterTarget>
{
}
