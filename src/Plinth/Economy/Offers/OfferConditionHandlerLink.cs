/*
 * Types a link to any OfferConditionHandler subclass; OfferTrigger holds several.
 */
namespace Plinth.Core;

public class OfferConditionHandlerLink : LinkToScriptable<OfferConditionHandler>
{
}
