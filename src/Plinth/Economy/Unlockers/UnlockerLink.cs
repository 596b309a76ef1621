/*
 * Points at an UnlockerConfig asset, adding nothing to the generic link.
 */
namespace Plinth.Core;

public class UnlockerLink : LinkTo<UnlockerConfig>
{
}
