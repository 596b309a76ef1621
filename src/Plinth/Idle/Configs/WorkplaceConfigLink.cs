/*
 * Typed link by which a zone config names its workplace config.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class WorkplaceConfigLink : LinkTo<WorkplaceConfig>
{
}
