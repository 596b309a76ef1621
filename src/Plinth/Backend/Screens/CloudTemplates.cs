/*
 * Builds the cloud account window, the save confirmation and the two social buttons as scene
 * objects in code. Register gives the store the two window builders, while BuildLinkButton and
 * BuildLoginButton are called directly with a parent, as BuildCloudManager does for its profile
 * panel. StatusLine draws the mark and the two texts that both social buttons share. Every builder
 * ends by having its parts assigned to the component's fields, and the window builders then pass
 * the whole tree to Localized, which must come last because it finds the labels by their text.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Facebook;
using Plinth.Playfab;

namespace Plinth.Utils.UI;

/// <summary>
/// The templates of the cloud account screens in the one window look: the cloud account window (its logged-out and
/// logged-in panels), the cloud save confirmation, and the social login and link buttons that layouts carry.
/// </summary>
public static class CloudTemplates
{
    /// <summary>
    /// Each text is shown, serves as its own localization key and feeds Characters. Rewording one
    /// therefore changes the key looked up in the sheet, and a new one has to be added to
    /// Characters and to the list in Localized.
    /// </summary>
    public const string WindowTitle = "Cloud save";
    public const string LoggedOutMessage = "Keep your mine safe in the cloud and play it on any device.";
    public const string PlayNowText = "Play now";
    public const string SocialLoginText = "Log in with friends";
    public const string PlayerIdText = "Player ID";
    public const string CopyText = "Copy";
    public const string ConnectText = "Connect";
    public const string RenameText = "Change name";
    public const string DownloadText = "Load cloud save";
    public const string LogoutText = "Log out";
    public const string WebPageText = "My page";
    public const string SocialCaption = "Friends";
    public const string LoadingText = "Connecting\u2026";
    public const string SyncTitle = "Cloud save found";
    public const string SyncMessage = "Your game on this device will be replaced by the cloud save. It is kept as a backup.";
    public const string SyncText = "Load it";
    /// <summary>
    /// A symbol, not a word, so it is left out of the list in Localized and stays the same in each
    /// language.
    /// </summary>
    public const string Check = "\u2713";

    /// <summary>Every character these templates write.</summary>
    public const string Characters = WindowTitle + LoggedOutMessage + PlayNowText + SocialLoginText + PlayerIdText + CopyText + ConnectText
        + RenameText + DownloadText + LogoutText + WebPageText + SocialCaption + LoadingText + SyncTitle + SyncMessage + SyncText + Check
        + "0123456789ABCDEF...";

    /// <summary>
    /// Shared by the rows, messages and loading panel, so that their edges line up.
    /// </summary>
    private const float RowWidth = 780f;

    /// <summary>The status and the name of a social row, right of its mark.</summary>
    private const float StatusWidth = 580f;

    /// <summary>The social login row's caption at its right end ("Friends").</summary>
    private const float CaptionWidth = 150f;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // These two carry only the "Window" label, without the prewarm label that the backend's
        // other windows are registered with.
        store.RegisterTemplate(typeof(CloudManagerWindow).ToAddress(), BuildCloudManager, typeof(CloudManagerWindow), "Window");
        store.RegisterTemplate(typeof(SyncCloudSaveWindowPopUp).ToAddress(), BuildSyncCloudSave, typeof(SyncCloudSaveWindowPopUp), "Window");
    }

    public static SceneObject BuildCloudManager()
    {
        var root = WindowLook.PopUp<CloudManagerWindow>(nameof(CloudManagerWindow), 1400f, out var window, out var panel);
        WindowLook.TitleBand(panel, WindowTitle);
        WindowLook.CloseButton(window, panel);

        // A sibling of the login and profile panels, not a child of their button containers, so it
        // stays visible when SetLoading hides those. The one loading panel serves both states.
        var loading = WindowLook.Rect(panel, "Loading Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(RowWidth, 200f));
        loading.Pivot = new Vector2(0.5f, 0.5f);
        var spinner = WindowLook.Rect(loading, "Spinner", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(110f, 110f));
        WindowLook.Picture(spinner, ArtGenerators.Create("ring", "size=128,thickness=12,color=#4DA6FF"), Color.White, sliced: false);
        var loadingLabel = WindowLook.Rect(loading, "Label", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(RowWidth, 70f));
        WindowLook.Text(loadingLabel, LoadingText, WindowLook.BodySize, WindowLook.HintText);
        window.loadingPanel = loading.Owner;

        // Logged out: what the cloud save is for, and the two ways in.
        var login = WindowLook.Stretched(panel, "Login Panel", new Vector2(0f, 0f), new Vector2(0f, -WindowLook.TitleBandHeight));
        // The login panel stops below the title band, so offsets from its top count from the
        // band's lower edge: -60 is 60 under the band, not under the window's top.
        var message = WindowLook.Rect(login, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(RowWidth, 200f));
        WindowLook.Text(message, LoggedOutMessage, 44f, WindowLook.BodyText).WordWrap = true;
        // Kept apart from the message so that hiding this container during a request removes the
        // buttons only.
        var loginButtons = WindowLook.Stretched(login, "Buttons");
        window.loginToFacebookButton = WindowLook.SecondaryButton(loginButtons, "Social Login Button", SocialLoginText, new Vector2(0.5f, 0f), new Vector2(0f, 230f), 600f, out _);
        window.playNowButton = WindowLook.PrimaryButton(loginButtons, "Play Now Button", PlayNowText, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 600f, out _);
        window.loginPanel = login.Owner;

        // Logged in: who, whether online, and what can be done with the account.
        var profile = WindowLook.Stretched(panel, "Profile Panel", new Vector2(0f, 0f), new Vector2(0f, -WindowLook.TitleBandHeight));
        // Row hangs from its top edge, so -30 with its height of 150 covers 30 to 180 below the
        // title band; the buttons that follow are placed at 210.
        var idRow = Row(profile, "Player Id", -30f);
        var idLabel = WindowLook.Rect(idRow, "Label", new Vector2(0f, 1f), new Vector2(36f, -16f), new Vector2(300f, 44f));
        WindowLook.Text(idLabel, PlayerIdText, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Left);
        // Twice the 36 margin is taken off the row: 780 - 72 = 708, which leaves the same space on
        // both sides.
        var idText = WindowLook.Rect(idRow, "Id", new Vector2(0f, 0f), new Vector2(36f, 18f), new Vector2(RowWidth - 72f, 64f));
        window.profileIdText = WindowLook.Text(idText, string.Empty, 40f, WindowLook.TitleText, UIAlignment.Left, bold: true);
        // An id too long for the row is cut with an ellipsis instead of wrapping into the space of
        // the label above it.
        window.profileIdText.WordWrap = false;
        window.profileIdText.Overflow = TextOverflow.Ellipsis;
        var statusText = WindowLook.Rect(idRow, "Status", new Vector2(1f, 1f), new Vector2(-36f, -16f), new Vector2(260f, 44f));
        // The green is only a starting value; FillProfileInfo sets both text and colour from the
        // login state.
        window.connectionStatusText = WindowLook.Text(statusText, string.Empty, WindowLook.SmallSize, WindowLook.Good, UIAlignment.Right, bold: true);

        // The player id row stays outside this container, so the id and status remain on screen
        // while a request runs.
        var profileButtons = WindowLook.Stretched(profile, "Buttons");
        window.copyProfileIdButton = WindowLook.SecondaryButton(profileButtons, "Copy Id Button", CopyText, new Vector2(0.5f, 1f), new Vector2(-200f, -210f), 360f, out _);
        window.changeNameButton = WindowLook.SecondaryButton(profileButtons, "Change Name Button", RenameText, new Vector2(0.5f, 1f), new Vector2(200f, -210f), 360f, out _);
        var link = BuildLinkButton(profileButtons);
        // The button comes anchored to its parent's middle and is moved to the top edge here. It
        // is 160 tall and placed by its centre, so -430 covers 350 to 510 and the social row at
        // -610 covers 530 to 690, a gap of 20.
        Place(link.Owner.RectTransform!, -430f);
        // The window gets the whole object, since it only shows or hides it; the
        // LinkFacebookButton component holds the parts.
        window.linkFacebookButton = link.Owner;

        // The social platform's own login: who the friends features speak for, and a way to switch.
        var social = BuildLoginButton(profileButtons);
        Place(social.Owner.RectTransform!, -610f);
        var caption = WindowLook.Rect(social.Owner.RectTransform!, "Caption", new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(CaptionWidth, 50f));
        // With the pivot at the right end, the caption covers 594 to 744 of the 780 wide row. The
        // login button's status starts at 160 and is 580 - 150 - 20 = 410 wide, so it ends at 570,
        // clear of the caption.
        caption.Pivot = new Vector2(1f, 0.5f);
        WindowLook.Text(caption, SocialCaption, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Right);

        window.connectButton = WindowLook.SecondaryButton(profileButtons, "Connect Button", ConnectText, new Vector2(0.5f, 0f), new Vector2(0f, 420f), 600f, out _);
        window.logoutButton = WindowLook.SecondaryButton(profileButtons, "Logout Button", LogoutText, new Vector2(0.5f, 0f), new Vector2(-200f, 226f), 360f, out _);
        var webPage = WindowLook.SecondaryButton(profileButtons, "Web Page Button", WebPageText, new Vector2(0.5f, 0f), new Vector2(200f, 226f), 360f, out _);
        // This button has no field in the window: the added component handles the tap itself and
        // opens the web page.
        webPage.Owner.AddComponent<CloudAuthButton>();
        window.downloadCloudSaveButton = WindowLook.PrimaryButton(profileButtons, "Download Button", DownloadText, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 600f, out _);
        window.profilePanel = profile.Owner;

        // Both containers are switched together by SetLoading. The one in the hidden panel changes
        // too but is not seen, so the window need not know which panel is open.
        window.buttonsContainers = [loginButtons.Owner, profileButtons.Owner];
        // Replaces the plain green and red that the window class starts with by the colours of the
        // common look.
        window.onlineStatusColor = WindowLook.Good;
        window.offlineStatusColor = WindowLook.Warning;
        return Localized(root);
    }

    public static SceneObject BuildSyncCloudSave()
    {
        var root = WindowLook.PopUp<SyncCloudSaveWindowPopUp>(nameof(SyncCloudSaveWindowPopUp), 700f, out var window, out var panel);
        WindowLook.TitleBand(panel, SyncTitle);
        // The template has a single action button, so closing the window is the way to leave
        // without pressing it.
        WindowLook.CloseButton(window, panel);
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(RowWidth, 170f));
        WindowLook.Text(message, SyncMessage, WindowLook.BodySize, WindowLook.BodyText).WordWrap = true;
        var stamp = WindowLook.Rect(panel, "Saved", new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(RowWidth, 70f));
        // Starts empty and is handed to the window as a field, because the time depends on the
        // save being offered.
        window.saveTimestampText = WindowLook.Text(stamp, string.Empty, WindowLook.BodySize, WindowLook.HintText);
        window.syncCloudSaveButton = WindowLook.PrimaryButton(panel, "Sync Button", SyncText, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 480f, out _);
        return Localized(root);
    }

    /// <summary>
    /// The fixed texts speak the player's language: each is its own key in the localization sheet, so a sheet
    /// without it shows the text as written here.
    /// </summary>
    private static SceneObject Localized(SceneObject root)
    {
        // A constant missing from this list still appears, but always as written in the code,
        // since its label is never bound to a key.
        string[] fixedTexts = [WindowTitle, LoggedOutMessage, PlayNowText, SocialLoginText, PlayerIdText, CopyText, ConnectText, RenameText,
            DownloadText, LogoutText, WebPageText, SocialCaption, LoadingText, SyncTitle, SyncMessage, SyncText];
        // Inactive objects are included so that labels under a part that is switched off while
        // building are bound as well.
        foreach (var text in root.GetComponentsInChildren<RichText>(includeInactive: true))
        {
            // The match is exact and case-sensitive. "Copy" is found at index 5 and bound to the
            // key "Copy"; the empty id and status texts give -1 and are left for their components
            // to fill.
            if (Array.IndexOf(fixedTexts, text.Text) >= 0)
            {
                WindowLook.Localized(text, text.Text);
            }
        }

        return root;
    }

    /// <summary>A social link button under <paramref name="parent"/>: check mark, status, name; a spinner while a request runs.</summary>
    public static LinkFacebookButton BuildLinkButton(RectTransform parent)
    {
        var rt = WindowLook.Rect(parent, "Link Facebook Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RowWidth, 160f));
        // The picture spans the row and takes raycasts, so the whole row can be tapped, not just
        // its texts.
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var button = rt.Owner.AddComponent<LinkFacebookButton>();
        var content = WindowLook.Stretched(rt, "Content");
        var (check, status, name) = StatusLine(content, chain: true, StatusWidth);
        button.statusCheckmark = check;
        button.statusText = status;
        button.nameText = name;
        // The content has a root of its own, with the spinner as its sibling, so the content can
        // be hidden during a request without taking the spinner along.
        button.contentRoot = content.Owner;
        var spinner = WindowLook.Rect(rt, "Loading Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        spinner.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(spinner, ArtGenerators.Create("ring", "size=128,thickness=12,color=#4DA6FF"), Color.White, sliced: false);
        // Starts hidden, since no request is running when the button is built.
        spinner.Owner.SetActive(false);
        button.loadingIcon = spinner.Owner;
        return button;
    }

    /// <summary>A social login button under <paramref name="parent"/>: check mark, status and name.</summary>
    public static FacebookLoginButton BuildLoginButton(RectTransform parent)
    {
        // Simpler than the link button: there is no spinner and no content root, so the status
        // line is built directly on the row.
        var rt = WindowLook.Rect(parent, "Facebook Login Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RowWidth, 160f));
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var button = rt.Owner.AddComponent<FacebookLoginButton>();
        // Its status leaves the row's right end to the caption that names the platform.
        var (check, status, name) = StatusLine(rt, chain: false, StatusWidth - CaptionWidth - 20f);
        button.statusCheckmark = check;
        button.statusText = status;
        button.nameText = name;
        return button;
    }

    /// <summary>
    /// Moves a band to its parent's top centre. Both anchors meet in one point, so the band keeps
    /// its own size instead of stretching. The pivot is left alone, which means y gives the
    /// position of the pivot and not of the upper edge.
    /// </summary>
    private static void Place(RectTransform band, float y)
    {
        band.AnchorMin = new Vector2(0.5f, 1f);
        band.AnchorMax = new Vector2(0.5f, 1f);
        band.AnchoredPosition = new Vector2(0f, y);
    }

    /// <summary>
    /// The row's mark: what it does (a chain for linking, a person for logging in), covered by a green check once it
    /// is done; the status and the name.
    /// </summary>
    private static (SceneObject Check, RichText Status, RichText Name) StatusLine(RectTransform parent, bool chain, float width)
    {
        var box = WindowLook.Rect(parent, "Checkmark Box", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(90f, 90f));
        // The centre pivot makes 80 the middle of the mark: at 90 wide it covers 35 to 125, and
        // the texts start at 160.
        box.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(box, WindowLook.RoundSprite, WindowLook.Secondary, sliced: false);
        if (chain)
        {
            // Two rings side by side, overlapping.
            foreach (var x in new[] { -13f, 13f })
            {
                // Each ring is 44 wide. Centred at -13 and 13 they cover -35 to 9 and -9 to 35, so
                // they overlap by 18 and stay 70 wide together, inside the 90 of the mark.
                var link = WindowLook.Rect(box, "Link", new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(44f, 44f));
                link.Pivot = new Vector2(0.5f, 0.5f);
                WindowLook.Picture(link, ArtGenerators.Create("ring", "size=64,thickness=9,color=#FFFFFF"), Color.White, sliced: false);
            }
        }
        else
        {
            // A head over shoulders.
            foreach (var (part, y, size) in new[] { ("Head", 13f, new Vector2(32f, 32f)), ("Shoulders", -17f, new Vector2(54f, 30f)) })
            {
                // The same round sprite makes both parts, the shoulders flattened to 54 by 30. The
                // head covers -3 to 29 in height and the shoulders -32 to -2, so they just meet
                // without a gap.
                var piece = WindowLook.Rect(box, part, new Vector2(0.5f, 0.5f), new Vector2(0f, y), size);
                piece.Pivot = new Vector2(0.5f, 0.5f);
                WindowLook.Picture(piece, WindowLook.RoundSprite, Color.White, sliced: false);
            }
        }

        // Added after the mark's own parts and stretched over the box, so that it covers them when
        // shown. It is returned as an object for the button component to switch.
        var check = WindowLook.Stretched(box, "Checkmark");
        WindowLook.Picture(check, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(check, Check, 60f, WindowLook.TitleText, bold: true);
        var status = WindowLook.Rect(parent, "Status", new Vector2(0f, 0.5f), new Vector2(160f, 24f), new Vector2(width, 60f));
        // Pivoting at the left middle keeps the text's start at 160 whatever the width. In height
        // the status covers -6 to 54 and the name -55 to -5, so the two lines stack inside the 160
        // tall row.
        status.Pivot = new Vector2(0f, 0.5f);
        // One line, so a long status ("Von Freunden abmelden") stays clear of the name under it.
        var statusText = WindowLook.OneLine(WindowLook.Text(status, string.Empty, WindowLook.ButtonLabelSize, WindowLook.TitleText, UIAlignment.Left, bold: true));
        var name = WindowLook.Rect(parent, "Name", new Vector2(0f, 0.5f), new Vector2(160f, -30f), new Vector2(width, 50f));
        name.Pivot = new Vector2(0f, 0.5f);
        var nameText = WindowLook.Text(name, string.Empty, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Left);
        // Both texts are still empty here; the calling builder assigns them to its button
        // component.
        return (check.Owner, statusText, nameText);
    }

    private static RectTransform Row(RectTransform parent, string name, float y)
    {
        var rt = WindowLook.Rect(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(RowWidth, 150f));
        // The pivot at the top makes y the distance of the row's upper edge from the parent's top,
        // unlike Place, which leaves the pivot as it finds it.
        rt.Pivot = new Vector2(0.5f, 1f);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.RaisedAlternate);
        return rt;
    }
}
