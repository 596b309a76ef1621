#if DEBUG
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Brannock.Core;

/// <summary>
/// A development control: hands the player one configured supervisor for nothing, then goes away for good. Debug
/// builds only; the Release build has no such type.
/// </summary>
public class TestSupervisorButton : Behaviour
{
    public SupervisorLink supervisor = new();

    public Image? image;

    private Button? _button;

    protected override void OnEnable()
    {
        if (_button == null)
        {
            _button = GetComponent<Button>() ?? Owner.AddComponent<Button>();
            _button.OnClick.AddListener(OnClick);
        }

        if (Roster() is not { } roster || !supervisor.HasValue || roster.IsPurchased(supervisor))
        {
            Owner.SetActive(false);
            return;
        }

        supervisor.Load().Done(config => config.skin.Load().Done(skin => skin.icon.Load().Done(sprite =>
        {
            if (IsAlive && image != null)
            {
                image.Sprite = sprite;
            }
        })));
    }

    public void OnClick()
    {
        if (Roster() is { } roster && supervisor.HasValue && !roster.IsPurchased(supervisor))
        {
            roster.Acquire(supervisor);
        }

        Owner.SetActive(false);
    }

    private static ISharedSupervisorsManager? Roster()
    {
        try
        {
            return AppAccess.Current()?.GetModule<IIdleGameModule>()?.SharedSupervisors;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
#endif
