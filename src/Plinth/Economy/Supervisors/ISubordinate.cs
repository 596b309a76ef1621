using Plinth.Core.Supervisors;

namespace Plinth.Core;

/// <summary>A station that takes a supervisor.</summary>
public interface ISubordinate
{
    SupervisorTemplateLink GetSupervisorTemplate();

    string SupervisorsTitle { get; }

    ISupervisorsManager Supervisors { get; }
}
