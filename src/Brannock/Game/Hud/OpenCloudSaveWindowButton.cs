using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Playfab;

namespace Brannock.Core;

/// <summary>Opens the cloud account window with the account modules the game has (either may be missing).</summary>
public class OpenCloudSaveWindowButton : Behaviour
{
    private readonly Action _onClick;

    public OpenCloudSaveWindowButton() => _onClick = OnClick;

    public void OnClick()
    {
        var app = AppAccess.Current();
        if (app?.GetModule<IWindowsManager>() is not { } windows)
        {
            return;
        }

        var args = new CloudManagerWindow.Args(app.GetModule<ICloudAuthentication>(), app.GetModule<IFacebookCloudAuthentication>());
        windows.Show<CloudManagerWindow, CloudManagerWindow.Args>(args);
    }

    protected override void OnEnable()
    {
        // Once per button, however often the object is enabled.
        var button = GetComponent<Button>() ?? Owner.AddComponent<Button>();
        button.OnClick.RemoveListener(_onClick);
        button.OnClick.AddListener(_onClick);
    }
}
