using System.Numerics;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Core;

/// <summary>
/// The game's top bar: the active zone's production speed, the world's soft currency and the two ways into the shop.
/// It slides in and out with the full-screen windows that want it, and while the shop is open its close button takes
/// the production speed's place.
/// </summary>
public class CustomTopBar : TopBar, IAppearAnimationHandler
{
    public CurveLink showCurve = new();

    public CurveLink hideCurve = new();

    public RectTransform? bar;

    public SceneObject? productionSpeedBar;

    public RichText? productionSpeed;

    public FundsIcon? softFunds;

    public Button? openShopWithHardFundsButton;

    public Button? openShopWithSoftFundsButton;

    public Button? closeCurrentWindowButton;

    public RewardFeedback? rewards;

    private readonly Action _updateProductionSpeed;
    private IIdleGameModule? _game;
    private FracturedBigNumber? _followedSpeed;

    public CustomTopBar() => _updateProductionSpeed = UpdateProductionSpeed;

    /// <summary>Whether the close button stands in place of the production speed now.</summary>
    public bool CloseButtonVisible => closeCurrentWindowButton?.Owner.ActiveSelf == true;

    public override void OnInit()
    {
        var app = AppAccess.Current();
        _game = app?.GetModule<IIdleGameModule>();
        if (_game != null)
        {
            Follow(_game.ProductionSpeed);
            _game.OnZoneChanged += OnZoneChanged;
        }

        if (app?.GetModule<ILocalizationManager>() is { } localization)
        {
            localization.OnLanguageChanged += _updateProductionSpeed;
        }

        closeCurrentWindowButton?.OnClick.AddListener(() => app?.GetModule<IWindowsManager>()?.HideTopFullScreenWindow());
        UpdateProductionSpeed();
        FollowSoftFunds();
        openShopWithHardFundsButton?.OnClick.AddListener(() => OpenShop(static c => c.hardFundsShopSection));
        openShopWithSoftFundsButton?.OnClick.AddListener(() => OpenShop(static c => c.softFundsShopSection));
        SetCloseButtonVisible(false);
        rewards?.Init();
    }

    public void SetCloseButtonVisible(bool isVisible)
    {
        closeCurrentWindowButton?.Owner.SetActive(isVisible);
        productionSpeedBar?.SetActive(!isVisible);
    }

    public void ProcessShowing(float timeNormalized) => Slide(showCurve, timeNormalized, showing: true);

    public void ProcessHiding(float timeNormalized) => Slide(hideCurve, timeNormalized, showing: false);

    /// <summary>The rate's localized display: two decimals below a thousand, the short form above.</summary>
    public void UpdateProductionSpeed()
    {
        if (productionSpeed != null && _game != null)
        {
            productionSpeed.Text = _game.ProductionSpeed.ToString();
        }
    }

    private static void OpenShop(Func<UIConfig, ShopSectionLink> section)
    {
        // The config is read at the tap: the UI module may have loaded it after the bar was set up.
        if (AppAccess.Current()?.GetModule<IUIManager>() is { } ui)
        {
            ui.ShowShop(section(ui.Config));
        }
    }

    private void OnZoneChanged()
    {
        UpdateProductionSpeed();
        FollowSoftFunds();
        if (_game != null)
        {
            Follow(_game.ProductionSpeed);
        }

        UpdateProductionSpeed();
    }

    /// <summary>The rate object belongs to the game controller, which is new after a zone change.</summary>
    private void Follow(FracturedBigNumber speed)
    {
        if (ReferenceEquals(speed, _followedSpeed))
        {
            return;
        }

        if (_followedSpeed != null)
        {
            _followedSpeed.OnValueChanged -= _updateProductionSpeed;
        }

        _followedSpeed = speed;
        speed.OnValueChanged += _updateProductionSpeed;
    }

    private void FollowSoftFunds()
    {
        if (softFunds == null || _game == null)
        {
            return;
        }

        try
        {
            softFunds.SetUp(_game.SoftFunds);
        }
        catch (InvalidOperationException)
        {
            // No game runs yet: the next zone change brings the world's funds.
        }
    }

    private void Slide(CurveLink curve, float t, bool showing)
    {
        if (bar == null)
        {
            return;
        }

        var h = bar.Rect.Height;
        var c = Math.Clamp(curve.Evaluate(2f * t), 0f, 1f);
        var y = showing ? Lerp(h, 0f, c) : Lerp(0f, h, c);
        bar.AnchoredPosition = new Vector2(0f, y);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
