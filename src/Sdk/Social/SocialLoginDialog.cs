/*
 * Shows a login dialog and hands at most one SocialLoginAnswer to the callback given to Open. Open
 * creates the canvas, sets the SDK and callback, then calls Build, which lays out one row per
 * directory user. A button tap or a scripted answer ends in Finish, while destruction from outside
 * ends in OnDestroy. Both check and set _done, so whichever comes first answers and the other does
 * nothing.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Sdk.SdkOverlay;

namespace Sdk.Social;

/// <summary>
/// The platform's login dialog over the game window: one button per account of the directory ("Continue as ...")
/// and a cancel button. A scripted answer waiting in <see cref="SocialSdk.LoginAnswers"/> is taken at the dialog's
/// first frame, so tests see it open and close as a player would.
/// </summary>
public sealed class SocialLoginDialog : Behaviour
{
    public const int SortOrder = 31000;
    public const string Title = "Log in";
    public const string CancelText = "Cancel";
    public const string ContinuePrefix = "Continue as ";

    private static readonly Color _space = Color.FromHex("#0B1022");
    private static readonly Color _card = Color.FromHex("#1E2A4A");
    private static readonly Color _raised = Color.FromHex("#334677");
    private static readonly Color _rim = Color.FromHex("#6B8FEB");
    private static readonly Color _body = Color.FromHex("#DCE3F5");
    private static readonly Color _hint = Color.FromHex("#9AA3B8");
    private static readonly Color _brand = Color.FromHex("#4DA6FF");

    private readonly Dictionary<string, Button> _accounts = new(StringComparer.Ordinal);
    private SocialSdk _sdk = null!;
    private Action<SocialLoginAnswer> _answered = null!;
    private bool _done;

    /// <summary>The "Continue as ..." button of each account, by user id.</summary>
    public IReadOnlyDictionary<string, Button> AccountButtons => _accounts;

    /// <summary>
    /// Null until Build has run, which Open does before it returns the dialog.
    /// </summary>
    public Button CancelButton { get; private set; } = null!;

    /// <summary>Every text the dialog shows, for tests and screenshots.</summary>
    public IEnumerable<string> Texts => Owner.GetComponentsInChildren<RichText>().Select(t => t.Text);

    /// <summary>Logs in as the user.</summary>
    public void Choose(string userId) => Finish(SocialLoginAnswer.Approve(userId));

    public void Cancel() => Finish(SocialLoginAnswer.Cancel());

    internal static SocialLoginDialog Open(SocialSdk sdk, Action<SocialLoginAnswer> answered)
    {
        UISystem.EnsureInstalled(EngineHost.RequireCurrent());
        var root = SceneObject.CreateRect("Social Login");
        root.MarkPersistent();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var dialog = root.AddComponent<SocialLoginDialog>();
        // AddComponent passes no arguments, so both fields are set here; Build reads
        // _sdk.Directory and has to come after.
        dialog._sdk = sdk;
        dialog._answered = answered;
        dialog.Build(root.RectTransform!);
        return dialog;
    }

    protected override void OnUpdate()
    {
        // _done is tested first, so a finished dialog leaves the next scripted answer in the
        // queue.
        if (!_done && _sdk.LoginAnswers.TryDequeue(out var answer))
        {
            Finish(answer);
        }
    }

    protected override void OnDestroy()
    {
        // A window closed under the dialog (the host shutting down) answers as a cancel, so no login waits forever.
        if (!_done)
        {
            // The same order as in Finish, but without Destroy, as destruction is already under
            // way.
            _done = true;
            _sdk.CloseDialog(this);
            _answered(SocialLoginAnswer.Cancel());
        }
    }

    private void Finish(SocialLoginAnswer answer)
    {
        if (_done)
        {
            return;
        }

        // Set before Destroy, as OnDestroy would otherwise send a cancel besides this answer. The
        // callback comes last, once the SDK has been told that the dialog is closed.
        _done = true;
        _sdk.CloseDialog(this);
        SceneObject.Destroy(Owner);
        _answered(answer);
    }

    private void Build(RectTransform area)
    {
        var cover = area.Owner.AddComponent<Image>();
        cover.Sprite = UISprites.Solid("social-cover");
        cover.Color = _space.WithAlpha(0.85f);

        var users = _sdk.Directory.Users;
        // Each account adds 150, and 420 covers the header, the request line and the cancel
        // button. Five users give 1170: the last row ends 990 below the top and the cancel button
        // begins at 1030.
        var height = 420f + (users.Count * 150f);
        var card = Child(area, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, height));
        card.Pivot = new Vector2(0.5f, 0.5f);
        Panel(card, "card", _card, _rim);

        var band = Child(card, "Brand", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900f, 110f));
        band.Pivot = new Vector2(0.5f, 1f);
        Panel(band, "brand", _brand, null);
        Label(band, Title, 52f, Color.White, bold: true);

        var line = Child(card, "Asks", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(820f, 110f));
        line.Pivot = new Vector2(0.5f, 1f);
        // Label turns wrapping off; this sentence needs it back on to fit its 820-wide box.
        Label(line, _sdk.Directory.AppName + " asks for your public profile, e-mail address and friend list.", 34f, _body, bold: false).WordWrap = true;

        for (var i = 0; i < users.Count; i++)
        {
            var user = users[i];
            // Rows are 130 high and 150 apart, which leaves gaps of 20; the third (i = 2) starts
            // 560 below the card's top.
            var row = Child(card, "Account " + user.Id, new Vector2(0.5f, 1f), new Vector2(0f, -260f - (i * 150f)), new Vector2(800f, 130f));
            row.Pivot = new Vector2(0.5f, 1f);
            Panel(row, "row", _raised, null);
            var picture = Child(row, "Picture", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(100f, 100f));
            // Child centres the pivot across; at the left edge instead, the x of 20 is the margin.
            // The picture then ends at 120, before the name at 150.
            picture.Pivot = new Vector2(0f, 0.5f);
            var image = picture.Owner.AddComponent<Image>();
            image.Sprite = new Sprite("social-picture-" + user.Id, SocialPicture.Create(user, 100));
            // Lets a tap on the picture reach the row's button.
            image.RaycastTarget = false;
            var name = Child(row, "Name", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(630f, 100f));
            name.Pivot = new Vector2(0f, 0.5f);
            Label(name, ContinuePrefix + RichText.Escape(user.Name), 40f, Color.White, bold: true).Alignment = UIAlignment.Left;
            var button = row.Owner.AddComponent<Button>();
            // Declared inside the loop, so each listener keeps its own id; a captured i would
            // equal users.Count by the time of a tap.
            var id = user.Id;
            button.OnClick.AddListener(() => Choose(id));
            _accounts[id] = button;
        }

        var cancel = Child(card, "Cancel", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 100f));
        cancel.Pivot = new Vector2(0.5f, 0f);
        Panel(cancel, "cancel", _card, _hint);
        Label(cancel, CancelText, 40f, _hint, bold: true);
        CancelButton = cancel.Owner.AddComponent<Button>();
        CancelButton.OnClick.AddListener(Cancel);
    }

    /// <summary>
    /// Hides the imported SdkOverlay.Panel within this class, so that "card" becomes the sprite
    /// name "social-card".
    /// </summary>
    private static void Panel(RectTransform rect, string name, Color color, Color? outline) =>
        SdkOverlay.Panel(rect, "social-" + name, color, outline);
}
