using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// The shop: a vertical scroll of section panels with tabs that jump to a section in about a third of a second of real
/// time (the game's time scale does not slow it). While real-money purchases are unavailable an offline message
/// stands in for the content, and every showing asks the store to try again.
/// </summary>
public class ShopWindow : WindowWithArgs<ShopSectionLink>
{
    /// <summary>How much of the scroll one second of real time covers.</summary>
    public const float ScrollSpeed = 3f;

    public ScrollView? scroll;

    public SceneObject? onlineContent;

    public SceneObject? offlineMessage;

    public AnimationCurve scrollCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public RectTransform? anchor;

    private readonly List<SectionButton> _sections = [];
    private IShopManager? _shop;
    private IPurchaseService? _purchases;
    private RoutineHandle? _scrollRoutine;
    private bool _warm;

    public IReadOnlyList<SectionButton> Sections => _sections;

    public bool Scrolling => _scrollRoutine != null;

    /// <summary>How many times the window has asked for a new layout.</summary>
    public int Relayouts { get; private set; }

    public override void WarmUp()
    {
        base.WarmUp();
        if (_warm)
        {
            return;
        }

        _warm = true;
        var app = AppAccess.Current();
        _shop = app?.GetModule<IShopManager>();
        _purchases = _shop?.Purchases;
        if (_shop != null)
        {
            _shop.OnTransactionCompleted += OnTransaction;
        }

        if (app?.GetModule<ILocalizationManager>() is { } localization)
        {
            localization.OnLanguageChanged += Relayout;
        }

        if (_purchases != null)
        {
            _purchases.StartPromise.Done(Relayout);
            _purchases.PurchasesAvailable.OnValueChanged += ApplyAvailability;
            ApplyAvailability(_purchases.PurchasesAvailable.Value);
        }

        foreach (var panel in Owner.GetComponentsInChildren<ShopSectionPanel>(includeInactive: true))
        {
            panel.Init();
        }

        _sections.AddRange(Owner.GetComponentsInChildren<SectionButton>(includeInactive: true));
        foreach (var button in _sections)
        {
            button.OnClick += OnSectionClick;
        }
    }

    public override void OnStartShowing(ShopSectionLink arguments)
    {
        base.OnStartShowing(arguments);
        Relayout();
    }

    public override void OnShown()
    {
        base.OnShown();
        if (_purchases is { } purchases && !purchases.PurchasesAvailable.Value)
        {
            purchases.Retry();
        }

        if (Arguments != null && _sections.FirstOrDefault(b => b.section == Arguments) is { } button)
        {
            OnSectionClick(button);
        }
    }

    public void OnSectionClick(SectionButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        StopRoutine(_scrollRoutine);
        _scrollRoutine = null;
        if (scroll?.Content != null && button.sectionRect != null)
        {
            _scrollRoutine = StartRoutine(ScrollTo(scroll, scroll.Content, button.sectionRect));
        }
    }

    /// <summary>Asks every layout group under the window to lay out again before the next draw.</summary>
    public void Relayout()
    {
        Relayouts++;
        foreach (var group in Owner.GetComponentsInChildren<LayoutGroup>(includeInactive: true))
        {
            group.Padding = group.Padding;
        }
    }

    protected override void OnDestroy()
    {
        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= OnTransaction;
        }

        if (_purchases != null)
        {
            _purchases.PurchasesAvailable.OnValueChanged -= ApplyAvailability;
        }

        if (AppAccess.Current()?.GetModule<ILocalizationManager>() is { } localization)
        {
            localization.OnLanguageChanged -= Relayout;
        }

        base.OnDestroy();
    }

    private void OnTransaction(ShopItemLink item, TransactionResult result)
    {
        Relayout();

        // A purchase made elsewhere while the shop is put away (an offer's own window) is laid out at its next showing.
        if (IsAlive && Owner.ActiveInHierarchy)
        {
            StartRoutine(RelayoutNextFrame());
        }
    }

    private IEnumerator RelayoutNextFrame()
    {
        yield return null;
        Relayout();
    }

    private void ApplyAvailability(bool available)
    {
        onlineContent?.SetActive(available);
        offlineMessage?.SetActive(!available);
        Relayout();
    }

    private IEnumerator ScrollTo(ScrollView view, RectTransform content, RectTransform section)
    {
        var target = (anchor?.Position.Y ?? content.Position.Y) - section.Position.Y + content.Position.Y;
        var start = content.Position.Y;
        var t = 0f;
        view.Enabled = false;
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime * ScrollSpeed;
            var fraction = Math.Clamp(scrollCurve.Evaluate(t), 0f, 1f);
            var position = content.Position;
            content.Position = new Vector3(position.X, start + ((target - start) * fraction), position.Z);
            var end = content.Rect.Height - (view.Viewport?.Rect.Height ?? 0f);
            if (content.AnchoredPosition.Y > end)
            {
                content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Max(0f, end) };
                break;
            }

            yield return null;
        }

        view.Enabled = true;
        _scrollRoutine = null;
    }
}
