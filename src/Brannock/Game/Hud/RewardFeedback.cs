using System.Numerics;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// Shows what a tap earned. Gems gained fly from where the player last tapped to the gem shop button, credits gained
/// right after a tap (a claim, a purchase, a collect) fly to the top bar's credits, and "+amount" rises beside where
/// they land. Credits the stations pay as they work come with no tap and stay quiet; the world shows those itself.
/// </summary>
public class RewardFeedback : Behaviour
{
    /// <summary>How long after a tap a gain of credits still counts as what the tap earned (a store answers late).</summary>
    public const float TapWindowSeconds = 2.5f;

    /// <summary>A gain below this many seconds of the zone's income is the world's own pay, whatever came before.</summary>
    public const float MinimumIncomeSeconds = 3f;

    public const float FlightSeconds = 0.55f;

    public const float StaggerSeconds = 0.06f;

    public const float LabelSeconds = 1.6f;

    public const float LabelRise = 36f;

    /// <summary>How far under its currency the amount gained shows: below the bar.</summary>
    public const float LabelDrop = 170f;

    public const float LabelSize = 56f;

    /// <summary>The full-screen layer the coins fly on, above the windows.</summary>
    public RectTransform? layer;

    public RectTransform? softTarget;

    public RectTransform? hardTarget;

    public Sprite? softSprite;

    public Sprite? hardSprite;

    private readonly List<Flight> _flights = [];
    private readonly List<Label> _labels = [];
    private readonly Stack<Image> _idleCoins = new();
    private readonly Stack<RichText> _idleLabels = new();
    private readonly ValueDeltaHadnler<BigNumber> _onSoft;
    private readonly ValueDeltaHadnler<BigNumber> _onHard;
    private readonly Action _onZoneChanged;
    private IIdleGameModule? _game;
    private IFundsSource? _soft;
    private IFundsSource? _hard;
    private Vector2? _lastTap;
    private float _lastTapTime = float.NegativeInfinity;

    public RewardFeedback()
    {
        _onSoft = (before, after) => OnGain(after - before, soft: true);
        _onHard = (before, after) => OnGain(after - before, soft: false);
        _onZoneChanged = FollowFunds;
    }

    /// <summary>Coins and labels in the air now.</summary>
    public int InFlight => _flights.Count + _labels.Count;

    /// <summary>The texts of the labels on show ("+5"), newest last.</summary>
    public IEnumerable<string> LabelTexts => _labels.Select(l => l.Text.Text);

    public void Init()
    {
        _game = AppAccess.Current()?.GetModule<IIdleGameModule>();
        if (_game == null)
        {
            return;
        }

        _game.OnZoneChanged -= _onZoneChanged;
        _game.OnZoneChanged += _onZoneChanged;
        FollowFunds();
    }

    /// <summary>Sends the gain's coins from the screen point to its currency and shows "+amount" there.</summary>
    public void Play(BigNumber amount, bool soft, Vector2 from)
    {
        var target = soft ? softTarget : hardTarget;
        if (layer == null || target == null || !Owner.ActiveInHierarchy)
        {
            return;
        }

        var to = UIGeometry.ScreenRect(target).Center;
        if (!UIGeometry.TryScreenToLocal(layer, from, out var start) || !UIGeometry.TryScreenToLocal(layer, to, out var end))
        {
            return;
        }

        var count = soft ? 7 : 5;
        for (var i = 0; i < count; i++)
        {
            var coin = TakeCoin(soft ? softSprite : hardSprite);
            var spread = new Vector2(((i % 3) - 1) * 46f, ((i / 3) - 1) * 40f);
            _flights.Add(new Flight(coin, start + spread, end, -i * StaggerSeconds, i == 0 ? (amount, soft, end) : null));
            Place(coin.RectTransform!, start + spread, 0f);
        }
    }

    protected override void OnUpdate()
    {
        NoteTap();
        var dt = Time.UnscaledDeltaTime;
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var flight = _flights[i];
            flight.Time += dt;
            var rt = flight.Coin.RectTransform!;
            if (flight.Time < 0f)
            {
                continue;
            }

            var t = Math.Clamp(flight.Time / FlightSeconds, 0f, 1f);

            // Eased in towards the target along a slight arc, shrinking as it lands.
            var eased = t * t;
            var arc = new Vector2(-(flight.To.Y - flight.From.Y) * 0.18f, 0f) * MathF.Sin(t * MathF.PI);
            Place(rt, Vector2.Lerp(flight.From, flight.To, eased) + arc, 1f - (0.4f * t));
            if (t >= 1f)
            {
                if (flight.Lands is { } lands)
                {
                    ShowLabel(lands.Amount, lands.Soft, lands.At);
                }

                flight.Coin.Owner.SetActive(false);
                _idleCoins.Push(flight.Coin);
                _flights.RemoveAt(i);
            }
        }

        for (var i = _labels.Count - 1; i >= 0; i--)
        {
            var label = _labels[i];
            label.Time += dt;
            var t = Math.Clamp(label.Time / LabelSeconds, 0f, 1f);
            var root = (RectTransform)label.Text.Transform.Parent!;
            root.AnchoredPosition = label.At + new Vector2(0f, LabelRise * (1f - ((1f - t) * (1f - t))));
            root.Owner.GetComponent<CanvasGroup>()!.Alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
            if (t >= 1f)
            {
                root.Owner.SetActive(false);
                _idleLabels.Push(label.Text);
                _labels.RemoveAt(i);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_game != null)
        {
            _game.OnZoneChanged -= _onZoneChanged;
        }

        Follow(ref _soft, null, _onSoft);
        Follow(ref _hard, null, _onHard);
    }

    private static void Place(RectTransform rt, Vector2 at, float grow)
    {
        rt.AnchoredPosition = at;
        var scale = grow <= 0f ? 1f : grow;
        rt.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static void Follow(ref IFundsSource? followed, IFundsSource? next, ValueDeltaHadnler<BigNumber> handler)
    {
        if (ReferenceEquals(followed, next))
        {
            return;
        }

        if (followed != null)
        {
            followed.Amount.OnValueChangedDelta -= handler;
        }

        followed = next;
        if (next != null)
        {
            next.Amount.OnValueChangedDelta += handler;
        }
    }

    private void FollowFunds()
    {
        if (_game == null)
        {
            return;
        }

        Follow(ref _soft, TryRead(() => _game.SoftFunds), _onSoft);
        Follow(ref _hard, TryRead(() => _game.HardFunds), _onHard);
    }

    /// <summary>The funds, or none while no game runs yet (the next zone change brings them).</summary>
    private static IFundsSource? TryRead(Func<IFundsSource> funds)
    {
        try
        {
            return funds();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void OnGain(BigNumber gain, bool soft)
    {
        if (gain <= default(BigNumber) || !Owner.ActiveInHierarchy)
        {
            return;
        }

        // The tap may be this very frame's: its button pays before the frame's updates run.
        NoteTap();
        var tapped = Time.UnscaledTime - _lastTapTime <= TapWindowSeconds;
        if (soft && (!tapped || !OutweighsIncome(gain)))
        {
            return;
        }

        var from = tapped && _lastTap is { } tap ? tap : new Vector2(Host.ScreenWidth / 2f, Host.ScreenHeight / 2f);
        Play(gain, soft, from);
    }

    private void NoteTap()
    {
        var input = Host.Input;
        if (input.PointerUp && UISystem.For(Host).PointerOverUI)
        {
            _lastTap = input.PointerPosition;
            _lastTapTime = Time.UnscaledTime;
        }
    }

    private bool OutweighsIncome(BigNumber gain)
    {
        var income = _game?.ProductionSpeed;
        if (income == null || income.IsZero)
        {
            return true;
        }

        return gain.Value > income.Over((long)MinimumIncomeSeconds);
    }

    private Image TakeCoin(Sprite? sprite)
    {
        if (!_idleCoins.TryPop(out var coin))
        {
            var rt = WindowLook.Rect(layer!, "Flying Coin", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
            coin = rt.Owner.AddComponent<Image>();
            coin.RaycastTarget = false;
            coin.PreserveAspect = true;
        }

        coin.Sprite = sprite;
        coin.Owner.SetActive(true);
        coin.RectTransform!.SetAsLastSibling();
        return coin;
    }

    private void ShowLabel(BigNumber amount, bool soft, Vector2 at)
    {
        if (!_idleLabels.TryPop(out var label))
        {
            // A dark pill behind the amount keeps it readable over the bright world.
            var rt = WindowLook.Rect(layer!, "Gain", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 96f));
            WindowLook.Picture(rt, WindowLook.BandSprite, Color.FromHex("#0B1022").WithAlpha(0.85f)).RaycastTarget = false;
            var text = WindowLook.Text(WindowLook.Stretched(rt, "Amount", new Vector2(12f, 0f), new Vector2(-12f, 0f)), string.Empty, LabelSize, Color.White, bold: true);
            text.RaycastTarget = false;
            text.WordWrap = false;
            rt.Owner.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            label = text;
        }

        label.Text = "+" + amount.ToString();
        label.Color = soft ? WindowLook.SoftCurrency : WindowLook.HardCurrency;
        var root = (RectTransform)label.Transform.Parent!;
        root.SizeDelta = new Vector2(64f + (label.Text.Length * LabelSize * 0.62f), root.SizeDelta.Y);
        root.Owner.SetActive(true);
        root.SetAsLastSibling();
        root.Owner.GetComponent<CanvasGroup>()!.Alpha = 1f;

        // Under its currency, clear of the bar, with the right edge kept on screen.
        var below = at + new Vector2(0f, -LabelDrop);
        var halfLayer = layer!.Rect.Width / 2f;
        below.X = Math.Min(below.X, halfLayer - WindowLook.SideMargin - (root.Rect.Width / 2f));
        root.AnchoredPosition = below;
        _labels.Add(new Label(label, below));
    }

    private sealed class Flight(Image coin, Vector2 from, Vector2 to, float time, (BigNumber Amount, bool Soft, Vector2 At)? lands)
    {
        public Image Coin { get; } = coin;

        public Vector2 From { get; } = from;

        public Vector2 To { get; } = to;

        public float Time { get; set; } = time;

        public (BigNumber Amount, bool Soft, Vector2 At)? Lands { get; } = lands;
    }

    private sealed class Label(RichText text, Vector2 at)
    {
        public RichText Text { get; } = text;

        public Vector2 At { get; } = at;

        public float Time { get; set; }
    }
}
