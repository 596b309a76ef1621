/*
 * Typed link by which the game config lists its season events.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class SeasonEventLink : LinkTo<SeasonEvent>
{
}
