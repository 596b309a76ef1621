/*
 * Types a link to any OfferAppearHandler subclass; OfferTrigger holds one.
 */
namespace Plinth.Core;

public class OfferAppearHandlerLink : LinkToScriptable<OfferAppearHandler>
{
}
