/*
 * Types a link to an OfferTrigger; the saved offer lists hold these.
 */
namespace Plinth.Core;

public class OfferTriggerLink : LinkToScriptable<OfferTrigger>
{
}
