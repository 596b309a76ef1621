/*
 * Keeps a supervisor's look as a reference, which SupervisorButton loads before creating the view.
 */
namespace Plinth.Core.Supervisors;

public class SupervisorSkinLink : LinkToScriptable<SupervisorSkin>
{
}
