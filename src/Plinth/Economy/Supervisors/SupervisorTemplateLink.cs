/*
 * Binds the generic link to SupervisorTemplate, whose data prices and generates supervisors.
 */
namespace Plinth.Core.Supervisors;

public class SupervisorTemplateLink : LinkToScriptable<SupervisorTemplate>
{
}
