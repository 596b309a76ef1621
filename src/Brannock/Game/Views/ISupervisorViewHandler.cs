using Plinth.Core.Supervisors;

namespace Brannock.Views;

/// <summary>A component on a supervisor view's object that dresses the view for a supervisor.</summary>
public interface ISupervisorViewHandler
{
    void SetUp(Supervisor? supervisor);
}
