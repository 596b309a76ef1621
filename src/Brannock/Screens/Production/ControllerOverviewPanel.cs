using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The overview's panel of one station: its title, its live production speed and, when the template has one, its
/// supervisor slot. It follows the speed from its set-up until it is disabled.
/// </summary>
public class ControllerOverviewPanel : ElementFor<(IController Controller, ISubordinate Subordinate)>
{
    public RichText? titleText;

    public RichText? productionSpeedText;

    /// <summary>The supervisor line (the supervisor screens' info panel), optional.</summary>
    public ElementFor<(ISupervisorsManager Manager, SupervisorLink? Link)>? supervisorInfo;

    private readonly Action _onSpeedChanged;
    private FracturedBigNumber? _followed;
    private bool _initialized;

    public ControllerOverviewPanel() => _onSpeedChanged = ShowSpeed;

    public override void Init()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        base.Init();
        supervisorInfo?.Init();
    }

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp((IController Controller, ISubordinate Subordinate) value)
    {
        Init();
        if (supervisorInfo == null)
        {
            return;
        }

        // A station without a supervisors manager (none in its content) shows no supervisor line.
        var supervisors = value.Subordinate?.Supervisors;
        supervisorInfo.Owner.SetActive(supervisors != null);
        if (supervisors != null)
        {
            supervisorInfo.SetUp((supervisors, supervisors.Current));
        }

        if (value.Controller is not { } controller)
        {
            return;
        }

        if (titleText != null)
        {
            titleText.Text = controller.Title;
        }

        Follow(controller.ProductionSpeed);
    }

    protected override void OnEnable()
    {
        if (Value.Controller is { } controller)
        {
            Follow(controller.ProductionSpeed);
        }
    }

    protected override void OnDisable() => Follow(null);

    private void Follow(FracturedBigNumber? speed)
    {
        if (_followed != null)
        {
            _followed.OnValueChanged -= _onSpeedChanged;
        }

        _followed = speed;
        if (speed != null)
        {
            speed.OnValueChanged += _onSpeedChanged;
            ShowSpeed();
        }
    }

    private void ShowSpeed()
    {
        if (productionSpeedText != null && _followed != null)
        {
            productionSpeedText.Text = _followed.ToString();
        }
    }
}
