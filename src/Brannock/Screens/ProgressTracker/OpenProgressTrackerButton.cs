using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>Opens the quests and achievements; hides itself once the modules are up when the game has no progress tracker.</summary>
public class OpenProgressTrackerButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var app = AppAccess.Current();
        if (app?.GetModule<IProgressTracker>() is { } tracker)
        {
            app.GetModule<IWindowsManager>()?.Show<ProgressTrackerWindow, IProgressTracker>(tracker);
        }
    }

    protected override void OnEnable() => App.WaitForState(AppState.ModulesInitialized, HideWithoutTracker);

    private void HideWithoutTracker()
    {
        if (IsAlive && AppAccess.Current()?.GetModule<IProgressTracker>() == null)
        {
            Owner.SetActive(false);
        }
    }
}
