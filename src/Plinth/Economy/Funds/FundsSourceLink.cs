/*
 * Targets the IFundsSource interface, so any implementing currency asset fits.
 */
namespace Plinth.Core;

public class FundsSourceLink : LinkToScriptable<IFundsSource>
{
}
