/*
 * Closes the generic link over an interface, not a concrete asset class.
 */
namespace Plinth.Core.Supervisors;

public class SubordinateLink : LinkToScriptable<ISubordinate>
{
}
