/*
 * Gives the game's root config a link type of its own.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class GameConfigLink : LinkTo<GameConfig>
{
}
