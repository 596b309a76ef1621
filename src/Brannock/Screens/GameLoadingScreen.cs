using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The game's loading screen, built in code: deep space with a rising planet, the title, the progress bar and the
/// version. It covers everything below it until the boot hides it.
/// </summary>
internal static class GameLoadingScreen
{
    public const string Title = "Brannock";
    public const string Subtitle = "Idle space mining";
    public const string Status = "Preparing the expedition\u2026";
    public const string Characters = Title + Subtitle + Status + "v0123456789.-+";

    /// <summary>The sheet keys of the subtitle and the status: they show in English until the localization module is up.</summary>
    public const string SubtitleKey = "#loading_subtitle";

    public const string StatusKey = "#loading_status";

    /// <summary>The pictures of the screen, shared with the main scene (equal requests paint once).</summary>
    public const string StarfieldArt = "width=540,height=960,seed=1977";

    public const string PlanetArt = "size=512,seed=3,color=#2B3F7A,atmosphere=#7FB2FF,haze=0.1";

    private static readonly Color _gold = Color.FromHex("#F6C86B");
    private static readonly Color _mist = Color.FromHex("#A9B8E0");
    private static readonly Color _night = Color.FromHex("#060A1C");

    /// <summary>
    /// Paints the screen's pictures side by side (the generator keeps them), so a later <see cref="Build"/> only uses
    /// them; the first frame of the game waits for the slower of the two, not for both.
    /// </summary>
    public static void PaintPictures() => Parallel.Invoke(
        static () => ArtGenerators.Create("starfield", StarfieldArt),
        static () => ArtGenerators.Create("planet", PlanetArt));

    public static LoadingScreen Build()
    {
        var root = SceneObject.CreateRect("Loading Screen");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var area = root.RectTransform!;

        var background = Child(area, "Background", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        background.Stretch();
        var sky = background.Owner.AddComponent<Image>();
        sky.Sprite = UISprites.Solid("loading-night");
        sky.Color = _night;

        var stars = Child(area, "Stars", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        stars.Stretch();
        stars.Owner.AddComponent<Image>().Sprite = ArtGenerators.Create("starfield", StarfieldArt);

        var planet = Child(area, "Planet", new Vector2(0.5f, 0f), new Vector2(0f, -880f), new Vector2(1500f, 1500f));
        planet.Owner.AddComponent<Image>().Sprite = ArtGenerators.Create("planet", PlanetArt);

        // The sky, the stars and the planet stay as they are while the screen is up: they are drawn once and then shown
        // as the renderer's kept picture. What changes or is text (the bar, the titles, the version) is drawn over
        // them, every frame, from a canvas of its own, in the same order as before.
        canvas.KeepsPicture = true;
        var front = Child(area, "Front", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        front.Stretch();
        front.Owner.AddComponent<Canvas>().SortOrder = canvas.SortOrder;
        area = front;

        var title = Child(area, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(1000f, 200f));
        var titleText = title.Owner.AddComponent<RichText>();
        titleText.EnableRichText = false;
        titleText.Text = Title;
        titleText.FontSize = 150f;
        titleText.Bold = true;
        titleText.Color = _gold;
        titleText.Alignment = UIAlignment.Center;

        var subtitle = Child(area, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(1000f, 80f));
        var subtitleText = subtitle.Owner.AddComponent<RichText>();
        subtitleText.EnableRichText = false;
        subtitleText.Text = Subtitle;
        subtitleText.FontSize = 52f;
        subtitleText.Color = _mist;
        subtitleText.Alignment = UIAlignment.Center;
        subtitle.Owner.AddComponent<LocalizedText>().key = SubtitleKey;

        var screen = root.AddComponent<LoadingScreen>();
        screen.loadingBar = MakeBar(area);

        var status = Child(area, "Status", new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(900f, 70f));
        var statusText = status.Owner.AddComponent<RichText>();
        statusText.EnableRichText = false;
        statusText.Text = Status;
        statusText.FontSize = 40f;
        statusText.Color = _mist;
        statusText.Alignment = UIAlignment.Center;
        status.Owner.AddComponent<LocalizedText>().key = StatusKey;

        var version = Child(area, "Version", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(400f, 60f));
        version.Pivot = new Vector2(1f, 0f);
        screen.versionText = version.Owner.AddComponent<RichText>();
        screen.versionText.FontSize = 36f;
        screen.versionText.Color = _mist.WithAlpha(0.8f);
        screen.versionText.Alignment = UIAlignment.BottomRight;
        return screen;
    }

    private static Slider MakeBar(RectTransform area)
    {
        var track = Child(area, "Loading Bar", new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(820f, 56f));
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.Sprite = UISprites.RoundedRect("loading-track", 32, 12f, Color.White);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.08f, 0.11f, 0.22f, 0.95f);

        var fillArea = Child(track, "Fill Area", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        fillArea.OffsetMin = new Vector2(8f, 8f);
        fillArea.OffsetMax = new Vector2(-8f, -8f);
        var fill = Child(fillArea, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        var fillImage = fill.Owner.AddComponent<Image>();
        fillImage.Sprite = UISprites.Solid("loading-fill");
        fillImage.Color = _gold;

        var bar = track.Owner.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        return bar;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.CreateRect(name).RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, anchor.Y);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
