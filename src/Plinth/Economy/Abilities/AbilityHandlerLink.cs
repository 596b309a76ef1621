/*
 * Lets an ability point to its optional effect handler, which the ability manager loads when
 * needed.
 */
namespace Plinth.Core;

public class AbilityHandlerLink : LinkToScriptable<IAbilityHandler>
{
}
