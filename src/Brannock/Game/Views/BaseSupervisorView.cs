using Plinth.Core.Supervisors;
using Plinth.Core.Views;

namespace Brannock.Views;

/// <summary>The pooled view of a supervisor at its station.</summary>
public class BaseSupervisorView : View, ISupervisorView
{
    protected Supervisor? controller;

    public Supervisor? Controller => controller;

    public override void TakeFromPool()
    {
        base.TakeFromPool();

        // The handlers dress the view before Init hands it the new supervisor, so they see the one of its last use.
        foreach (var handler in Owner.GetComponents<ISupervisorViewHandler>())
        {
            handler.SetUp(controller);
        }
    }

    public virtual void OnAbilityActivated()
    {
    }

    public virtual void OnAbilityDeactivated()
    {
    }

    public virtual void Init(Supervisor supervisor) => controller = supervisor;
}
