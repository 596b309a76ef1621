/*
 * Typed link by which the game config names its sounds.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class SoundsConfigLink : LinkTo<SoundsConfig>
{
}
