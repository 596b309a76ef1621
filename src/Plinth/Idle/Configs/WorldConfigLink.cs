/*
 * Typed link by which the game config and season events name worlds.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class WorldConfigLink : LinkTo<WorldConfig>
{
}
