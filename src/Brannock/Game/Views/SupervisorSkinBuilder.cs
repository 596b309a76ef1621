using Engine;
using Plinth.Core.Supervisors;

namespace Brannock.Views;

/// <summary>Names the parts a supervisor's look could be built from; the portrait view does not build from parts yet.</summary>
public class SupervisorSkinBuilder : Behaviour, ISupervisorViewHandler
{
    public string[] heads = ["Head1", "Head2", "Head3"];

    public string[] bodyLevels = ["Body_Bronze", "Body_Silver", "Body_Gold"];

    public int head;

    public int level;

    public void SetUp(Supervisor? supervisor)
    {
    }
}
