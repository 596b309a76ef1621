/*
 * Builds the scene objects for the consent window, the redirect window and the connection panel
 * entirely in code. Register hands the store one builder per window under the address derived from
 * its type, while a layout calls BuildConnectionPanel directly with the parent it wants filled.
 * Each builder creates the parts through WindowLook and then assigns them to the public fields of
 * the window or panel component. Those assignments are the link between look and behaviour, so a
 * part that is created but not assigned stays unknown to its component.
 */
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
    /// <summary>
    /// The texts are constants so that Characters can join them at compile time. A text added here
    /// belongs in that sum too, or its characters are missing from the list.
    /// </summary>
    public const string ConsentTitle = "Before you play";
    public const string AgreeText = "I agree";
    public const string AcceptText = "Accept";
    public const string DenyText = "No thanks";
    public const string RedirectTitle = "New version";
    public const string RedirectMessage = "A new version of the game is waiting for you in the store.";
    public const string OpenStoreText = "Open store";
    public const string Check = "\u2713";

    /// <summary>Every character these templates write.</summary>
    public const string Characters = ConsentTitle + AgreeText + AcceptText + DenyText + RedirectTitle + RedirectMessage + OpenStoreText + Check + "\u21BB";

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The builders are passed as methods, not as finished trees. The prewarm label matters for
        // the redirect window below: it subscribes to the redirection event in WarmUp, so an
        // instance has to exist before the event arrives.
        store.RegisterTemplate(typeof(PrivacyPolicyWindow).ToAddress(), BuildPrivacyPolicy, typeof(PrivacyPolicyWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(AppRedirectWindow).ToAddress(), BuildAppRedirect, typeof(AppRedirectWindow), PrewarmAssetAttribute.Label, "Window");
    }

    /// <summary>
    /// Unlike BuildAppRedirect, this adds no close button: the template offers Deny and Accept.
    /// </summary>
    public static SceneObject BuildPrivacyPolicy()
    {
        var root = WindowLook.PopUp<PrivacyPolicyWindow>(nameof(PrivacyPolicyWindow), 820f, out var window, out var panel);
        WindowLook.TitleBand(panel, ConsentTitle);
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(740f, 330f));
        // Starts empty; the HyperLink below is given this text component to work on, so both sit
        // on the message object together with the raycaster.
        var text = WindowLook.Text(message, string.Empty, 40f, WindowLook.BodyText);
        message.Owner.AddComponent<GraphicRaycaster>();
        window.privacyText = message.Owner.AddComponent<HyperLink>();
        window.privacyText.text = text;

        var toggleRow = WindowLook.Rect(panel, "Agreement", new Vector2(0.5f, 0f), new Vector2(0f, 215f), new Vector2(560f, 90f));
        var box = WindowLook.Rect(toggleRow, "Box", new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(80f, 80f));
        // With the pivot in the middle, the x offset is the box's centre: 45 with a width of 80
        // covers 5 to 85 of the 560 wide row. The label, centred at 320 and 440 wide, covers 100
        // to 540, so the two stay apart.
        box.Pivot = new Vector2(0.5f, 0.5f);
        // The picture takes raycasts because the toggle is added to this same object and needs a
        // surface to be tapped.
        WindowLook.Picture(box, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var on = WindowLook.Stretched(box, "On");
        WindowLook.Text(on, Check, 64f, WindowLook.Good, bold: true);
        // Left without content on purpose of the toggle's pair: the unticked state is the bare
        // box, yet the toggle still has an object to switch against "On".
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
        // AppRedirectWindow.WarmUp attaches its click listener through this field and skips a null
        // one silently, so the button must be assigned before the window warms up.
        window.openStoreButton = WindowLook.PrimaryButton(panel, "Open Store Button", OpenStoreText, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 420f, out _);
        return root;
    }

    /// <summary>
    /// A connection panel under <paramref name="parent"/>, as a band row with the label of <paramref name="labelKey"/>
    /// at the left: a green dot and "#online" while connected; the status line and a reconnect button (a spinner
    /// while a login runs) while not.
    /// </summary>
    public static ConnectionPanel BuildConnectionPanel(RectTransform parent, string? labelKey = null)
    {
        // A null parent is refused before anything is created, so no half-built panel is left
        // behind.
        ArgumentNullException.ThrowIfNull(parent);
        var rt = WindowLook.Rect(parent, "Connection Panel", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(780f, 150f));
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised);
        var panel = rt.Owner.AddComponent<ConnectionPanel>();
        if (labelKey != null)
        {
            // As wide as the row leaves before the status, on one line ("Cloud-Speicher" must not break).
            var label = WindowLook.Rect(rt, "Label", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(380f, 90f));
            // The key is written as the first text and then handed to Localized with the same key.
            // Wrapping is off, so a long translation has to shrink, with the ellipsis as the
            // text's overflow mode.
            var text = WindowLook.Text(label, labelKey, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left);
            text.WordWrap = false;
            text.Overflow = TextOverflow.Ellipsis;
            label.Owner.AddComponent<ShrinkToFit>();
            WindowLook.Localized(text, labelKey);
        }

        var connected = WindowLook.Stretched(rt, "Connected");
        var dot = WindowLook.Rect(connected, "Dot", new Vector2(1f, 0.5f), new Vector2(-210f, 0f), new Vector2(40f, 40f));
        dot.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(dot, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        var online = WindowLook.Rect(connected, "Online", new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(150f, 70f));
        // Uses the cloud window's key, so the panel and that window show the same word for being
        // online.
        WindowLook.Localized(WindowLook.Text(online, Playfab.CloudManagerWindow.OnlineKey, WindowLook.BodySize, WindowLook.Good, UIAlignment.Right, bold: true), Playfab.CloudManagerWindow.OnlineKey);

        var disconnected = WindowLook.Stretched(rt, "Disconnected");
        var status = WindowLook.Rect(disconnected, "Status", new Vector2(1f, 0.5f), new Vector2(-170f, 0f), new Vector2(300f, 120f));
        panel.statusText = WindowLook.Text(status, string.Empty, WindowLook.SmallSize - 4f, WindowLook.HintText, UIAlignment.Right);
        // The status may wrap because its area is only 300 wide but 120 tall, room for more than
        // one line.
        panel.statusText.WordWrap = true;
        var icon = WindowLook.Rect(disconnected, "Connecting Icon", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(80f, 80f));
        // The centre pivot puts the icon's middle 80 from the right end. The 120 wide reconnect
        // button, placed 20 from that end, has its middle there too, so one can stand in for the
        // other.
        icon.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(icon, ArtGenerators.Create("ring", "size=128,thickness=12,color=#4DA6FF"), Color.White, sliced: false);
        panel.connectingIcon = icon.Owner;
        panel.reconnectButton = WindowLook.SecondaryButton(disconnected, "Reconnect Button", "\u21BB", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), 120f, out _);
        // SecondaryButton is only given a width, so the height is set afterwards: 110 fits inside
        // the 150 tall row.
        panel.reconnectButton.RectTransform!.SizeDelta = new Vector2(120f, 110f);

        // Both groups are stretched over the same row and this method hides neither, so the panel
        // has to switch one off for the row to be readable.
        panel.connectedState = [connected.Owner];
        panel.disconnectedState = [disconnected.Owner];
        return panel;
    }
}
