namespace Plinth.Core.Supervisors;

/// <summary>A link to a supervisor; a bought one's link is generated and its value lives in the save.</summary>
public class SupervisorLink : LinkToScriptable<Supervisor>
{
}
