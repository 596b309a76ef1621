using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// A window that answers yes or no: only its own yes answers true, and it answers false, once, however it closes
/// otherwise (close button, back key, being hidden by anything).
/// </summary>
public abstract class ChoiceWindow<T> : WindowWithArgsAndResult<T, bool>
{
    public override void HandleCloseButtonClick()
    {
        // The manager ignores a close while a window animates; the answer must wait for a close that happens.
        if (WindowsManager?.IsShowingAnimation() ?? false)
        {
            return;
        }

        Resolve(false);
        base.HandleCloseButtonClick();
    }

    public override void OnStartHiding()
    {
        base.OnStartHiding();
        Resolve(false);
    }
}
