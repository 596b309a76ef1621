using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A widget that follows the backend account: its connected or disconnected objects as <c>Connected</c> says,
/// "connecting" while a device login runs, and a reconnect button otherwise. Without an account module it hides.
/// </summary>
public class ConnectionPanel : AppListener
{
    public const string ConnectingKey = "connecting";
    public const string ConnectionLostKey = "connection_lost";

    /// <summary>How long a reconnect shows "connecting" at most, in real seconds (game time may stand still).</summary>
    public const float ReconnectWaitSeconds = 5f;

    public SceneObject[] connectedState = [];

    public SceneObject[] disconnectedState = [];

    public Button? reconnectButton;

    public SceneObject? connectingIcon;

    public RichText? statusText;

    private ICloudAuthentication? _cloud;

    public override void OnAppInitialized()
    {
        _cloud = AppAccess.Current()?.GetModule<ICloudAuthentication>();
        if (_cloud == null)
        {
            Owner.SetActive(false);
            return;
        }

        _cloud.Connected.OnValueChanged -= SetConnected;
        _cloud.Connected.OnValueChanged += SetConnected;
        reconnectButton?.OnClick.RemoveListener(OnReconnectClick);
        reconnectButton?.OnClick.AddListener(OnReconnectClick);
        SetConnected(_cloud.Connected.Value);
        _cloud.OnLoginAttempt -= OnLoginAttempt;
        _cloud.OnLoginAttempt += OnLoginAttempt;
        SetConnecting(false);
    }

    public void SetConnected(bool connected)
    {
        foreach (var item in disconnectedState)
        {
            item?.SetActive(!connected);
        }

        foreach (var item in connectedState)
        {
            item?.SetActive(connected);
        }
    }

    public void SetConnecting(bool connecting)
    {
        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(connecting ? ConnectingKey : ConnectionLostKey);
        }

        connectingIcon?.SetActive(connecting);
        reconnectButton?.Owner.SetActive(!connecting);
    }

    public void OnReconnectClick()
    {
        if (_cloud == null)
        {
            return;
        }

        // The wait is in real time: with the game paused (time scale 0) a game-time wait would never end and the
        // panel would say "connecting" for ever.
        var wait = AppAccess.Current()?.Timer?.WaitForUnscaled(ReconnectWaitSeconds) ?? Promise.Resolved();
        var login = Promise.Create();
        _cloud.Login().Then(_ => login.Resolve(), e => login.Reject(e));
        Promise.Race([wait, login]).Done(() => SetConnecting(false));
    }

    private void OnLoginAttempt()
    {
        if (Owner.ActiveInHierarchy)
        {
            SetConnecting(true);
        }
    }
}
