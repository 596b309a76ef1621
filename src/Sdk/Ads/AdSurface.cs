/*
 * Draws the ads network's full-screen ad and its banner strips on one canvas. Create builds the
 * canvas and binds the network that the per-frame work depends on. A full-screen ad goes from
 * Open, through a countdown run down in OnUpdate, to Close, which stays blocked until the
 * countdown reaches zero and then hands the ad back through PlayerClosed. _ad and _secondsLeft
 * drive that path, and Refresh derives the full-screen widgets' changing look from them. Banners
 * are not pushed here: each update compares the network's list with the strips already built, then
 * adds or removes the difference.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using static Sdk.SdkOverlay;

namespace Sdk.Ads;

/// <summary>
/// The network's own layer in the game window, above everything the game draws: the full-screen ad on screen
/// (a sponsor card with a countdown; the close button appears when it runs out) and the banner strips. Lives on a
/// persistent object of the window's host and counts in real time, so a paused game does not stop an ad.
/// </summary>
public sealed class AdSurface : Behaviour
{
    public const int SortOrder = 32000;

    public const string CloseLabel = "\u00D7";

    private static readonly Color _space = Color.FromHex("#0B1022");
    private static readonly Color _raised = Color.FromHex("#334677");
    private static readonly Color _rim = Color.FromHex("#6B8FEB");
    private static readonly Color _secondary = Color.FromHex("#4DA6FF");
    private static readonly Color _progress = Color.FromHex("#5BE37D");
    private static readonly Color _body = Color.FromHex("#DCE3F5");
    private static readonly Color _hint = Color.FromHex("#9AA3B8");
    private static readonly Color _gold = Color.FromHex("#FFD24A");

    /// <summary>
    /// Holds a banner only while its strip exists; SyncBanners is the one place that adds and
    /// removes entries, destroying the strip along with its entry.
    /// </summary>
    private readonly Dictionary<BannerAd, SceneObject> _strips = new();
    private AdNetwork _network = null!;
    private RectTransform _area = null!;
    private SceneObject? _fullScreen;
    private FullScreenAd? _ad;
    /// <summary>
    /// This and the other widget references below are filled by BuildFullScreen and are not cleared
    /// by Close, so use them only while _ad is set, as Refresh does.
    /// </summary>
    private Image? _bar;
    private SceneObject? _ring;
    private RichText? _countdown;
    private RichText? _status;
    /// <summary>
    /// Never left below zero by OnUpdate; exactly 0 means the ad may be closed.
    /// </summary>
    private double _secondsLeft;

    /// <summary>The ad on screen; none while no full-screen ad is shown.</summary>
    public FullScreenAd? Ad => _ad;

    /// <summary>Seconds of the countdown still to run; 0 once the ad may be closed.</summary>
    public double SecondsLeft => _ad == null ? 0d : Math.Max(0d, _secondsLeft);

    /// <summary>The close button; shown only once the countdown has run out.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>The text the countdown, the status line and the sponsor's card show now, for tests and screenshots.</summary>
    public IEnumerable<string> Texts => _fullScreen == null
        ? []
        : _fullScreen.GetComponentsInChildren<RichText>().Select(t => t.Text);

    /// <summary>The strip of each banner on screen.</summary>
    public IReadOnlyDictionary<BannerAd, SceneObject> Strips => _strips;

    /// <summary>
    /// Needs a current engine host. The network must be assigned before the first OnUpdate or
    /// OnDestroy, since both use it without a null check.
    /// </summary>
    internal static AdSurface Create(AdNetwork network)
    {
        UISystem.EnsureInstalled(EngineHost.Current!);
        var root = SceneObject.CreateRect("Ads Network");
        root.MarkPersistent();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // The positions and sizes below are in units of this 1080 by 1920 reference, not in window
        // pixels.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var surface = root.AddComponent<AdSurface>();
        surface._network = network;
        surface._area = root.RectTransform!;
        return surface;
    }

    /// <summary>Puts the ad on screen; false while another one is.</summary>
    internal bool Open(FullScreenAd ad)
    {
        // A refusal leaves the ad on screen and its countdown untouched.
        if (_ad != null)
        {
            return false;
        }

        _ad = ad;
        _secondsLeft = ad.ShowSeconds;
        BuildFullScreen(ad);
        // The labels are built empty and the close button active, so this call sets the real texts
        // and hides the button at once instead of leaving that to the next update.
        Refresh();
        return true;
    }

    /// <summary>The close button's action: takes the ad off screen and reports the close.</summary>
    public void Close()
    {
        // Close is public, so it can be called without the button: an early call and a repeated
        // call both do nothing.
        if (_ad == null || _secondsLeft > 0d)
        {
            return;
        }

        // The fields are cleared before the ad is told, so by the time OnAdClosed is scheduled the
        // surface is free and a subscriber may have another ad opened.
        var ad = _ad;
        _ad = null;
        SceneObject.Destroy(_fullScreen);
        _fullScreen = null;
        CloseButton = null;
        ad.PlayerClosed();
    }

    protected override void OnUpdate()
    {
        // Runs before the early return below, because banners must follow their state even when no
        // full-screen ad is up.
        SyncBanners();
        if (_ad == null)
        {
            return;
        }

        // Only the update that crosses zero gets to CountdownEnded, so it is reported once per
        // showing. With 0.01 s left and a 0.016 s frame the value becomes -0.006, is set to 0, and
        // this test fails from then on.
        if (_secondsLeft > 0d)
        {
            _secondsLeft -= Time.UnscaledDeltaTime;
            if (_secondsLeft <= 0d)
            {
                _secondsLeft = 0d;
                _ad.CountdownEnded();
            }
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        // With no ad set, Close does nothing and SecondsLeft reads 0 for anyone still holding this
        // surface.
        _ad = null;
        _network.Forget(this);
    }

    private void Refresh()
    {
        if (_ad == null)
        {
            return;
        }

        // The floor avoids dividing 0 by 0 when ShowSeconds is 0; the bar then shows full.
        var total = Math.Max(0.001d, _ad.ShowSeconds);
        // The bar fills as time passes: with 2 s left of 5, 1 - 2/5 gives 0.6.
        _bar!.FillAmount = (float)Math.Clamp(1d - (_secondsLeft / total), 0d, 1d);
        var done = _secondsLeft <= 0d;
        // Rounding up keeps the text from reading 0 while the ad is still locked: 4.2 shows 5 and
        // 0.3 shows 1.
        var seconds = ((int)Math.Ceiling(_secondsLeft)).ToString(CultureInfo.InvariantCulture);
        _ring!.SetActive(!done);
        _countdown!.Text = seconds;
        CloseButton!.Owner.SetActive(done);
        var rewarded = _ad is RewardedAd;
        _status!.Text = (rewarded, done) switch
        {
            (true, false) => $"Reward in {seconds} s",
            (true, true) => "Reward earned! Close the ad.",
            (false, false) => $"You can close the ad in {seconds} s",
            _ => "You can close the ad now.",
        };
        _status.Color = done && rewarded ? _progress : _body;
    }

    private void BuildFullScreen(FullScreenAd ad)
    {
        // LoadAd sets Sponsor just after the state turns to Loaded, so it can still be null here;
        // the first creative then stands in.
        var sponsor = ad.Sponsor ?? Sponsor.All[0];
        _fullScreen = SceneObject.CreateRect("Full Screen Ad");
        var view = _fullScreen.RectTransform!;
        view.SetParent(_area, worldPositionStays: false);
        view.Stretch();

        // The cover takes every tap, so nothing of the game below can be pressed while the ad is up.
        var cover = view.Owner.AddComponent<Image>();
        cover.Sprite = UISprites.Solid("ads-cover");
        cover.Color = _space.WithAlpha(0.8f);

        var badge = Child(view, "Badge", new Vector2(0f, 1f), new Vector2(56f, -72f), new Vector2(ad.IsTestAd ? 220f : 120f, 72f));
        badge.Pivot = new Vector2(0f, 1f);
        Panel(badge, "raised", _raised);
        Label(badge, ad.IsTestAd ? "Test ad" : "Ad", 34f, Color.White, bold: true);

        var ring = Child(view, "Countdown", new Vector2(1f, 1f), new Vector2(-56f, -60f), new Vector2(120f, 120f));
        ring.Pivot = new Vector2(1f, 1f);
        ring.Owner.AddComponent<Image>().Sprite = ArtGenerators.Create("ring", "size=120,thickness=8,color=#6B8FEB");
        _countdown = Label(ring, string.Empty, 48f, Color.White, bold: true);
        _ring = ring.Owner;

        // Shares its centre with the countdown ring, 116 units from the right edge and 120 from
        // the top (68 + 48 and 72 + 48, against 56 + 60 and 60 + 60), so the button appears where
        // the number was. Move both together.
        var close = Child(view, "Close Button", new Vector2(1f, 1f), new Vector2(-68f, -72f), new Vector2(96f, 96f));
        close.Pivot = new Vector2(1f, 1f);
        close.Owner.AddComponent<Image>().Sprite = ArtGenerators.Create("circle", "size=128,color=#FF5A5F");
        var closeRing = Child(close, "Ring", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        closeRing.Stretch();
        closeRing.OffsetMin = new Vector2(6f, 6f);
        closeRing.OffsetMax = new Vector2(-6f, -6f);
        var ringImage = closeRing.Owner.AddComponent<Image>();
        ringImage.Sprite = ArtGenerators.Create("ring", "size=128,thickness=10,color=#FFFFFF");
        ringImage.Color = Color.White.WithAlpha(0.55f);
        // Decoration only: it must not take the tap meant for the button underneath.
        ringImage.RaycastTarget = false;
        Label(close, CloseLabel, 76f, Color.White, bold: true);
        CloseButton = close.Owner.AddComponent<Button>();
        CloseButton.OnClick.AddListener(Close);

        var card = Child(view, "Sponsor Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 1240f));
        card.Pivot = new Vector2(0.5f, 0.5f);
        var panel = card.Owner.AddComponent<Image>();
        panel.Sprite = ArtGenerators.Create("panel", "width=192,height=192,radius=36,border=4");
        panel.Type = ImageType.Sliced;

        var sponsored = Child(card, "Sponsored", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(800f, 50f));
        Label(sponsored, "SPONSORED", 30f, _hint, bold: true);

        var glow = Child(card, "Glow", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(620f, 620f));
        var glowImage = glow.Owner.AddComponent<Image>();
        glowImage.Sprite = ArtGenerators.Create("glow", "size=128,color=#4DA6FF,falloff=2.2");
        glowImage.Color = Color.White.WithAlpha(0.55f);
        glowImage.RaycastTarget = false;
        var picture = Child(card, "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -170f), ArtSize(sponsor));
        picture.Owner.AddComponent<Image>().Sprite = ArtGenerators.Create(sponsor.Art, sponsor.ArtParameters);

        var name = Child(card, "Sponsor", new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(820f, 90f));
        Label(name, sponsor.Name, 64f, _gold, bold: true);
        var line = Child(card, "Tagline", new Vector2(0.5f, 1f), new Vector2(0f, -860f), new Vector2(820f, 110f));
        Label(line, sponsor.Tagline, 38f, _body, bold: false).WordWrap = true;

        var track = Child(card, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(720f, 44f));
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.Sprite = UISprites.RoundedRect("ads-track", 32, 12f, Color.White);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.05f, 0.07f, 0.14f, 0.95f);
        // Created with no size, then stretched over the track and inset by 7 on each side, which
        // leaves 706 by 30 of the 720 by 44 track.
        var fill = Child(track, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        fill.OffsetMin = new Vector2(7f, 7f);
        fill.OffsetMax = new Vector2(-7f, -7f);
        _bar = fill.Owner.AddComponent<Image>();
        _bar.Sprite = UISprites.Solid("ads-fill");
        _bar.Type = ImageType.Filled;
        _bar.FillMethod = FillMethod.Horizontal;
        _bar.Color = _progress;

        var status = Child(card, "Status", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(840f, 70f));
        _status = Label(status, string.Empty, 38f, _body, bold: true);

        if (ad.IsTestAd)
        {
            var print = Child(view, "Small Print", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1000f, 50f));
            Label(print, "Test creative: no real advertiser, nothing is charged.", 30f, _hint, bold: false);
        }
    }

    /// <summary>
    /// Keeps the picture's proportions: the ship art is generated at 256 by 128, so it gets a 2:1
    /// box, while the other creatives are square.
    /// </summary>
    private static Vector2 ArtSize(Sponsor sponsor) => sponsor.Art == "ship" ? new Vector2(560f, 280f) : new Vector2(500f, 500f);

    private void SyncBanners()
    {
        foreach (var banner in _network.Banners())
        {
            var visible = banner.IsVisible;
            // A banner that is reloaded leaves the Loaded state, so its strip is removed and built
            // anew, with the sponsor of that moment, once the load fills.
            if (visible && !_strips.ContainsKey(banner))
            {
                _strips[banner] = BuildStrip(banner);
            }
            else if (!visible && _strips.Remove(banner, out var strip))
            {
                SceneObject.Destroy(strip);
            }
        }

        // BannerAd.Destroy also has the network forget the banner, so the loop above may not meet
        // it again; this pass searches the strips themselves. ToArray finishes the query before
        // entries are removed.
        foreach (var gone in _strips.Keys.Where(b => b.State == AdState.Destroyed).ToArray())
        {
            SceneObject.Destroy(_strips[gone]);
            _strips.Remove(gone);
        }
    }

    private SceneObject BuildStrip(BannerAd banner)
    {
        var sponsor = banner.Sponsor ?? Sponsor.All[0];
        var top = banner.Position == AdPosition.Top;
        var edge = new Vector2(0.5f, top ? 1f : 0f);
        var strip = Child(_area, "Banner", edge, Vector2.Zero, new Vector2(banner.Size.Width, banner.Size.Height));
        // A zero width, as in SmartBanner, anchors the strip to both side edges; SizeDelta then
        // adds 0 to the window's width and only the height, 150 there, is fixed.
        if (banner.Size.Width <= 0f)
        {
            strip.AnchorMin = new Vector2(0f, edge.Y);
            strip.AnchorMax = new Vector2(1f, edge.Y);
            strip.SizeDelta = new Vector2(0f, banner.Size.Height);
        }

        var image = strip.Owner.AddComponent<Image>();
        image.Sprite = UISprites.RoundedRect("ads-strip", 32, 4f, Color.White, _rim, 2f);
        image.Type = ImageType.Sliced;
        image.Color = _raised;
        // Tapped checks that the banner is still loaded and raises OnAdOpening through the
        // scheduler, not inside the click.
        strip.Owner.AddComponent<Button>().OnClick.AddListener(banner.Tapped);

        var badge = Child(strip, "Badge", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(90f, 56f));
        badge.Pivot = new Vector2(0f, 0.5f);
        Panel(badge, "badge", _secondary);
        Label(badge, "Ad", 30f, Color.White, bold: true);
        // The texts start at 150 to clear the badge, which ends at 32 + 90 = 122; the name sits
        // above the strip's middle line and the tagline below it.
        var name = Child(strip, "Sponsor", new Vector2(0f, 0.5f), new Vector2(150f, 22f), new Vector2(880f, 56f));
        name.Pivot = new Vector2(0f, 0.5f);
        Label(name, sponsor.Name, 40f, _gold, bold: true).Alignment = UIAlignment.Left;
        var line = Child(strip, "Tagline", new Vector2(0f, 0.5f), new Vector2(150f, -30f), new Vector2(880f, 44f));
        line.Pivot = new Vector2(0f, 0.5f);
        Label(line, sponsor.Tagline, 30f, _body, bold: false).Alignment = UIAlignment.Left;
        return strip.Owner;
    }

    /// <summary>
    /// Prefixes the panel name, so "raised" becomes "ads-raised". The call must stay qualified: a
    /// bare Panel would bind to this method and recurse.
    /// </summary>
    private static void Panel(RectTransform rect, string name, Color color) => SdkOverlay.Panel(rect, "ads-" + name, color);
}
