using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.PrivacyPolicy;

namespace Plinth.Utils.UI;

/// <summary>
/// The templates of the backend's screens in the one window look: the consent window, the app redirect window and
/// the connection panel. The two windows live at their classes' singleton addresses and are preloaded.
/// </summary>
public static class BackendTemplates
{
    public const string ConsentTitle = "Before you play";
    public const string AgreeText = "I agree";
    public const string AcceptText = "Accept";
    public const string DenyText = "No thanks";
    public const string RedirectTitle = "New version";
    public const string RedirectMessage = "A new version of the game is waiting for you in the store.";
    public const string OpenStoreText = "Open store";
    public const string Check = "\u2713";

    /// <summary>Every character these templates write.</summary>
    public const string Characters = ConsentTitle + AgreeText + AcceptText + DenyText + RedirectTitle + RedirectMessage + OpenStoreText + Check;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(PrivacyPolicyWindow).ToAddress(), BuildPrivacyPolicy, typeof(PrivacyPolicyWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(AppRedirectWindow).ToAddress(), BuildAppRedirect, typeof(AppRedirectWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildPrivacyPolicy()
    {
        var root = WindowLook.PopUp<PrivacyPolicyWindow>(nameof(PrivacyPolicyWindow), 820f, out var window, out var panel);
        WindowLook.TitleBand(panel, ConsentTitle);
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(740f, 330f));
        var text = WindowLook.Text(message, string.Empty, 40f, WindowLook.BodyText);
        message.Owner.AddComponent<GraphicRaycaster>();
        window.privacyText = message.Owner.AddComponent<HyperLink>();
        window.privacyText.text = text;

        var toggleRow = WindowLook.Rect(panel, "Agreement", new Vector2(0.5f, 0f), new Vector2(0f, 215f), new Vector2(560f, 90f));
        var box = WindowLook.Rect(toggleRow, "Box", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(80f, 80f));
        box.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(box, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var on = WindowLook.Stretched(box, "On");
        WindowLook.Text(on, Check, 64f, WindowLook.Good, bold: true);
        var off = WindowLook.Stretched(box, "Off");
        var label = WindowLook.Rect(toggleRow, "Label", new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(440f, 90f));
        label.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Text(label, AgreeText, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Left);
        var toggle = box.Owner.AddComponent<SimpleToggle>();
        toggle.enabledStateObject = on.Owner;
        toggle.disabledStateObject = off.Owner;
        window.agreementToggle = toggle;

        window.denyButton = WindowLook.SecondaryButton(panel, "Deny Button", DenyText, new Vector2(0.5f, 0f), new Vector2(-195f, 56f), 350f, out _);
        window.acceptButton = WindowLook.PrimaryButton(panel, "Accept Button", AcceptText, new Vector2(0.5f, 0f), new Vector2(195f, 56f), 350f, out _);
        return root;
    }

    public static SceneObject BuildAppRedirect()
    {
        var root = WindowLook.PopUp<AppRedirectWindow>(nameof(AppRedirectWindow), 600f, out var window, out var panel);
        WindowLook.TitleBand(panel, RedirectTitle);
        WindowLook.CloseButton(window, panel);
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(720f, 220f));
        WindowLook.Text(message, RedirectMessage, 44f, WindowLook.BodyText);
        window.openStoreButton = WindowLook.PrimaryButton(panel, "Open Store Button", OpenStoreText, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 420f, out _);
        return root;
    }

    /// <summary>A connection panel under <paramref name="parent"/>: a green dot while connected; a status line, a spinner mark and a reconnect button while not.</summary>
    public static ConnectionPanel BuildConnectionPanel(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rt = WindowLook.Rect(parent, "Connection Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 110f));
        var panel = rt.Owner.AddComponent<ConnectionPanel>();

        var connected = WindowLook.Rect(rt, "Connected", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        connected.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(connected, WindowLook.RoundSprite, WindowLook.Good, sliced: false);

        var disconnected = WindowLook.Stretched(rt, "Disconnected");
        var status = WindowLook.Rect(disconnected, "Status", new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(440f, 90f));
        status.Pivot = new Vector2(0.5f, 0.5f);
        panel.statusText = WindowLook.Text(status, string.Empty, 38f, WindowLook.HintText, UIAlignment.Left);
        var icon = WindowLook.Rect(disconnected, "Connecting Icon", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(70f, 70f));
        icon.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(icon, WindowLook.RoundSprite, WindowLook.Secondary, sliced: false);
        panel.connectingIcon = icon.Owner;
        panel.reconnectButton = WindowLook.SecondaryButton(disconnected, "Reconnect Button", "\u21BB", new Vector2(1f, 0.5f), new Vector2(-120f, -44f), 180f, out _);

        panel.connectedState = [connected.Owner];
        panel.disconnectedState = [disconnected.Owner];
        return panel;
    }
}
