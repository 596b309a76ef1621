/*
 * Types a link to any InstantBoosterHandler subclass, the base being abstract.
 */
using Plinth.Core.Boosters;

namespace Plinth.Core;

public class InstantBoosterHandlerLink : LinkTo<InstantBoosterHandler>
{
}
