/*
 * Typed link by which a workplace config lists its skins.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

public class WorkplaceSkinLink : LinkTo<WorkplaceSkin>
{
}
