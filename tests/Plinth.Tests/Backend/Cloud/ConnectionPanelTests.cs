/*
 * Puts a connection panel on a canvas beside the running account module and checks that its
 * objects and text follow disconnects, reconnect attempts and late logins. Turning off the
 * client's AutoLogin leaves an attempt unanswered until AnswerLogin is called, which lets the
 * tests look at the states in between.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Tests.Backend.Cloud;

public sealed class ConnectionPanelTests : CloudTest
{
    [Fact]
    public void ThePanelFollowsConnectedAndAReconnectEndsAfterFiveRealSecondsAtTimeScaleZero()
    {
        StartCloud(Config());
        Step(2);
        var panel = Panel();
        Step(2);
        Assert.True(panel.connectedState[0].ActiveSelf);
        Assert.False(panel.disconnectedState[0].ActiveSelf);

        Auth.NotifyAboutDisconnect();
        Assert.False(panel.connectedState[0].ActiveSelf);
        Assert.True(panel.disconnectedState[0].ActiveSelf);
        Assert.Equal(ConnectionPanel.ConnectionLostKey, panel.statusText!.Text);

        Client.AutoLogin = false;
        panel.OnReconnectClick();
        Assert.Equal(ConnectionPanel.ConnectingKey, panel.statusText.Text);
        Assert.False(panel.reconnectButton!.Owner.ActiveSelf);
        Assert.True(panel.connectingIcon!.ActiveSelf);

        for (var i = 0; i < 49; i++)
        {
            // Scaled time is zero and only real time moves: 49 steps of 0.1 make 4.9 seconds, and
            // the 0.2 step below takes it to 5.1, past the limit.
            Host.Step(0f, 0.1f);
        }

        Assert.Equal(ConnectionPanel.ConnectingKey, panel.statusText.Text);
        Host.Step(0f, 0.2f);
        Assert.Equal(ConnectionPanel.ConnectionLostKey, panel.statusText.Text);
        Assert.True(panel.reconnectButton.Owner.ActiveSelf);

        // An answer that comes after the panel gave up still switches it to connected.
        Client.AnswerLogin();
        Host.Step(0f, 0.1f);
        Assert.True(panel.connectedState[0].ActiveSelf);
    }

    [Fact]
    public void AHiddenPanelDoesNotSayConnectingButStillFollowsConnected()
    {
        StartCloud(Config());
        Step(2);
        var panel = Panel();
        Step(2);
        var screen = panel.Owner.Transform.Parent!.Owner;
        // Hiding the parent makes the panel inactive without touching its own flag.
        screen.SetActive(false);
        Client.AutoLogin = false;

        Auth.NotifyAboutDisconnect();
        Auth.LoginWithDeviceId();

        // The disconnect reached the hidden panel, but the login attempt after it left the text
        // unchanged.
        Assert.Equal(ConnectionPanel.ConnectionLostKey, panel.statusText!.Text);
        Assert.True(panel.disconnectedState[0].ActiveSelf);
    }

    private static ConnectionPanel Panel()
    {
        var canvas = SceneObject.CreateRect("Screen");
        canvas.AddComponent<Canvas>();
        return BackendTemplates.BuildConnectionPanel(canvas.RectTransform!);
    }
}
