/*
 * Lets supervisors and templates reference a family; SupervisorsManager uses a null one when its
 * template is unreadable.
 */
namespace Plinth.Core.Supervisors;

public class SupervisorFamilyLink : LinkToScriptable<SupervisorFamily>
{
}
