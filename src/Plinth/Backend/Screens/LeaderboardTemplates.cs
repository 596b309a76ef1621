/*
 * Builds the leaderboard window's object tree in code and registers that builder in the asset
 * store under the window type's address. Build works down the panel and stores the parts it makes
 * in the window's public fields, through which LeaderboardWindow later drives them. BuildTab and
 * BuildRow make the repeated pieces: tabs through a template, list rows through a factory handed
 * to the infinite list, and one more row, built directly, for the player's own entry. Texts that
 * depend on data start empty, and the loading panel and own row start inactive until the window
 * turns them on.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Playfab;

namespace Plinth.Utils.UI;

/// <summary>The leaderboard window's template in the one window look: tabs, the mode buttons, the scrolling rows and the player's own row.</summary>
public static class LeaderboardTemplates
{
    public const string Title = "Leaderboards";
    public const string GlobalText = "Everyone";
    public const string FriendsText = "Friends";
    public const string LoadingText = "Loading\u2026";

    /// <summary>Every character the template writes.</summary>
    public const string Characters = Title + GlobalText + FriendsText + LoadingText + "0123456789.,KMBT";

    /// <summary>
    /// BuildRow gives this height to list rows and the player's own row alike. With the spacing,
    /// rows start 164 apart, so five rows and their four gaps take 806 of the list's 870.
    /// </summary>
    public const float RowHeight = 150f;
    public const float RowSpacing = 14f;

    private const float Width = 860f;
    private const float Height = 1560f;
    private const float ListWidth = 780f;
    private const float ListHeight = 870f;

    /// <summary>
    /// Hands over Build itself, not a built object, keyed by the address of LeaderboardWindow; a
    /// lookup by another type's address would not find it.
    /// </summary>
    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(LeaderboardWindow).ToAddress(), Build, typeof(LeaderboardWindow), "Window");
    }

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<LeaderboardWindow>(nameof(LeaderboardWindow), Height, out var window, out var panel);
        WindowLook.TitleBand(panel, Title);
        WindowLook.CloseButton(window, panel);

        var tabs = WindowLook.Rect(panel, "Tabs", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 20f)), new Vector2(ListWidth, 110f));
        WindowLook.Layout<HorizontalLayoutGroup>(tabs, 16f, UIAlignment.Left);
        var set = tabs.Owner.AddComponent<ElementSet>();
        // The tab set copies its tabs from this template, so a change in BuildTab reaches every
        // leaderboard's tab.
        set.element = SceneObject.CreateTemplate(BuildTab).GetComponent<ToolbarButton>();
        var toolbar = tabs.Owner.AddComponent<Toolbar>();
        toolbar.tabsSet = set;
        window.toolbar = toolbar;

        var modeY = -(WindowLook.TitleBandHeight + 150f);
        // Both mode buttons take the same anchor, offset and width, because they stand in for each
        // other: the window shows the one that leads to the other mode. The global button starts
        // inactive since a new window starts in global mode.
        window.friendsOnlyLeaderboardButton = WindowLook.SecondaryButton(panel, "Friends Button", FriendsText, new Vector2(0.5f, 1f), new Vector2(0f, modeY), 420f, out _);
        window.globalLeaderboardsButton = WindowLook.SecondaryButton(panel, "Global Button", GlobalText, new Vector2(0.5f, 1f), new Vector2(0f, modeY), 420f, out _);
        window.globalLeaderboardsButton.Owner.SetActive(false);

        var viewport = WindowLook.Rect(panel, "Rows", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 300f)), new Vector2(ListWidth, ListHeight));
        WindowLook.VerticalScroll(viewport, ListWidth, out var list);
        // Rows come from a factory, so the list makes row objects itself; LeaderboardWindow must
        // then call UpdateElements to keep them matched to the data.
        window.elements = WindowLook.InfiniteList<LeaderboardEntryView>(viewport, viewport, list, RowSpacing, () => BuildRow(own: false));

        // Parented to the viewport, not to the scrolled list, so it stays in place while the rows
        // move. It starts inactive, and the window turns it on when a fetch for the selected tab
        // begins.
        var loading = WindowLook.Rect(viewport, "Loading Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListWidth, 200f));
        var spinner = WindowLook.Rect(loading, "Spinner", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(110f, 110f));
        WindowLook.Picture(spinner, ArtGenerators.Create("ring", "size=128,thickness=12,color=#4DA6FF"), Color.White, sliced: false);
        var label = WindowLook.Rect(loading, "Label", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ListWidth, 70f));
        WindowLook.Text(label, LoadingText, WindowLook.BodySize, WindowLook.HintText);
        loading.Owner.SetActive(false);
        window.loadingPanel = loading.Owner;

        var own = BuildRow(own: true);
        var ownRect = own.RectTransform!;
        // The own row goes on the panel, outside the viewport, so it does not scroll with the
        // list. BuildRow anchors rows to the top centre; here anchors and pivot move to the bottom
        // centre, and with an offset of 50 and a height of 150 the row spans 50 to 200 above the
        // panel's bottom edge.
        ownRect.SetParent(panel, worldPositionStays: false);
        ownRect.AnchorMin = ownRect.AnchorMax = ownRect.Pivot = new Vector2(0.5f, 0f);
        ownRect.AnchoredPosition = new Vector2(0f, 50f);
        // Hidden until the window has an entry of the player to fill it with, otherwise an empty
        // row would show.
        own.SetActive(false);
        window.playerEntry = own.GetComponent<LeaderboardEntryView>();
        return root;
    }

    /// <summary>
    /// Makes both looks of a tab, two stretched bands of different colour, and hands them to the
    /// button as its selected and unselected states. The name is one text shared by both, so it is
    /// set once; a long title is cut with an ellipsis instead of wrapping.
    /// </summary>
    private static SceneObject BuildTab()
    {
        var root = SceneObject.CreateRect("Tab");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(250f, 110f);
        var button = root.AddComponent<ToolbarButton>();
        var on = WindowLook.Stretched(rt, "Selected");
        WindowLook.Picture(on, WindowLook.BandSprite, WindowLook.Primary, raycastTarget: true);
        var off = WindowLook.Stretched(rt, "Unselected");
        WindowLook.Picture(off, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var name = WindowLook.Stretched(rt, "Name", new Vector2(12f, 0f), new Vector2(-12f, 0f));
        button.nameText = WindowLook.Text(name, string.Empty, WindowLook.SmallSize, WindowLook.TitleText, bold: true);
        button.nameText.WordWrap = false;
        button.nameText.Overflow = TextOverflow.Ellipsis;
        button.selectedState = on.Owner;
        button.unSelectedState = off.Owner;
        return root;
    }

    /// <summary>
    /// Makes a row for the list or for the player; own changes just the object's name and the
    /// background colour, so both kinds are filled by the same LeaderboardEntryView.
    /// </summary>
    private static SceneObject BuildRow(bool own)
    {
        var root = SceneObject.CreateRect(own ? "Player Entry" : "Row");
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(ListWidth, RowHeight);
        WindowLook.Picture(rt, WindowLook.BandSprite, own ? WindowLook.Secondary.WithAlpha(0.55f) : WindowLook.Raised, raycastTarget: true);
        var view = root.AddComponent<LeaderboardEntryView>();

        var position = WindowLook.Rect(rt, "Position", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 80f));
        view.position = WindowLook.Text(position, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);

        var picture = WindowLook.Rect(rt, "Avatar", new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(100f, 100f));
        var raw = picture.Owner.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        var avatar = picture.Owner.AddComponent<DownloadabeRawImage>();
        avatar.image = raw;
        // The avatar component gets a generated circle as its fallback texture, so it has a
        // picture of its own besides the player's.
        avatar.fallbackTexture = ArtGenerators.Create("circle", "size=128,color=#4DA6FF").Texture;
        view.avatar = avatar;

        var name = WindowLook.Rect(rt, "Name", new Vector2(0f, 0.5f), new Vector2(260f, 0f), new Vector2(300f, 80f));
        view.displayName = WindowLook.Text(name, string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        // Player names vary in length, so the text stays on one line and ends in an ellipsis when
        // too long.
        view.displayName.WordWrap = false;
        view.displayName.Overflow = TextOverflow.Ellipsis;

        var icon = WindowLook.Rect(rt, "Value Icon", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(64f, 64f));
        var image = icon.Owner.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        view.valueIcon = image;
        var score = WindowLook.Rect(rt, "Score", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(180f, 80f));
        view.score = WindowLook.Text(score, string.Empty, WindowLook.BodySize, WindowLook.SoftCurrency, UIAlignment.Right, bold: true);
        return root;
    }
}
