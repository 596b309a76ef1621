using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// The busy window: a spinner while its operation runs; it hides itself when the operation succeeds and turns into
/// its error look, with a close button, when it fails.
/// </summary>
[AddrSingleton]
public class ProcessWindow : WindowWithArgs<IPromise>
{
    public SceneObject? errorPanel;

    public RectTransform? progressIcon;

    public SceneObject? processPanel;

    public override void OnStartShowing(IPromise arguments)
    {
        errorPanel?.SetActive(false);
        SetCloseButtonActive(false);
        progressIcon?.Owner.SetActive(true);
        processPanel?.SetActive(true);
        if (arguments == null)
        {
            ShowError();
            return;
        }

        // An operation of an earlier show that settles late must not change this show.
        arguments.Done(() =>
        {
            if (ReferenceEquals(Arguments, arguments))
            {
                Hide();
            }
        });
        arguments.Catch(_ =>
        {
            if (ReferenceEquals(Arguments, arguments))
            {
                ShowError();
            }
        });
    }

    protected override void OnUpdate()
    {
        if (progressIcon != null)
        {
            progressIcon.LocalEulerZ += 360f * Time.UnscaledDeltaTime;
        }
    }

    private void ShowError()
    {
        progressIcon?.Owner.SetActive(false);
        processPanel?.SetActive(false);
        errorPanel?.SetActive(true);
        SetCloseButtonActive(true);
    }
}
