using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Playfab;

namespace Plinth.Utils.UI;

/// <summary>
/// Shown when the backend says the game now lives under another package id: its button opens that package's store
/// page. The id comes from the backend, so the address is built only from an id that is a package id, on the one
/// store host.
/// </summary>
[AddrSingleton]
[WarmUpInstance]
public class AppRedirectWindow : Window
{
    public Button? openStoreButton;

    public string newBundleId = string.Empty;

    public override void WarmUp()
    {
        base.WarmUp();
        var cloud = AppAccess.Current()?.GetModule<ICloudAuthentication>();
        if (cloud == null)
        {
            return;
        }

        openStoreButton?.OnClick.RemoveListener(OnOpenStoreClick);
        openStoreButton?.OnClick.AddListener(OnOpenStoreClick);
        cloud.OnAppRedirectionReceived -= OnAppRedirectionReceived;
        cloud.OnAppRedirectionReceived += OnAppRedirectionReceived;
    }

    public void OnOpenStoreClick()
    {
        if (StoreLinks.StorePage(newBundleId) is { } page)
        {
            Application.OpenUrl(page);
        }
        else
        {
            EngineLog.LogWarning("The new package id is not a package id; no store page is opened.");
        }
    }

    private void OnAppRedirectionReceived(string id)
    {
        newBundleId = id ?? string.Empty;
        AppAccess.Current()?.Windows?.Show<AppRedirectWindow>();
    }
}
