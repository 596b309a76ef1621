namespace Plinth.Core.Supervisors;

/// <summary>A supervisor's pooled view at its station, told whether the supervisor's ability is running.</summary>
public interface ISupervisorView : IView<Supervisor>
{
    void OnAbilityActivated();

    void OnAbilityDeactivated();
}
