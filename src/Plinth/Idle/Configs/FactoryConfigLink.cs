/*
 * Typed link by which a zone config names its factory config.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class FactoryConfigLink : LinkTo<FactoryConfig>
{
}
