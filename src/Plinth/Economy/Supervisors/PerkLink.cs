/*
 * Gives links to Perk assets their own type, adding no members.
 */
namespace Plinth.Core.Supervisors;

public class PerkLink : LinkToScriptable<Perk>
{
}
