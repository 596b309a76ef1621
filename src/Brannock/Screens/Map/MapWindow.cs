using System.Numerics;
using Brannock.Core;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The world map's overlay: a side panel with one card per unlocked zone (event zones left out), the world's pending
/// offline revenue with a button that collects it twice over for a rewarded ad, the way to a zone's prestige, and
/// the close that enters the active zone again. The revenue shown and the revenue claimed are the same world's.
/// </summary>
[AddrSingleton]
public class MapWindow : WindowWithArgs<IIdleWorldMap>
{
    public const string Placement = "collect_world_offline_revenue";

    public float sideMenuShowSpeed = 10f;

    public Button? showZones;

    public Button? closeMapButton;

    public Button? hideZones;

    public ElementSet? zonesSet;

    public RectTransform? zonesContainer;

    public FundsAmountIcon? worldOfflineRevenue;

    public Button? collectWorldRevenue;

    public bool zonesVisible;

    public IIdleGameModule? game;

    private readonly ClockTicks _ticks;
    private readonly Action<ILink> _onZoneUnlocked;

    public MapWindow()
    {
        _ticks = new ClockTicks(_ => RefreshWorldRevenue());
        _onZoneUnlocked = _ =>
        {
            if (IsShown)
            {
                RefreshElements();
            }
        };
    }

    public event Action<bool> OnZonesVisible = static _ => { };

    public IIdleWorldMap? Map => Arguments;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        collectWorldRevenue?.OnClick.AddListener(OnCollectRevenueClick);
        hideZones?.OnClick.AddListener(OnHideZonesClick);
        showZones?.OnClick.AddListener(OnShowZonesClick);
        SetHideZonesHits(false);
    }

    public override void WarmUp()
    {
        base.WarmUp();
        game ??= AppAccess.Current()?.GetModule<IIdleGameModule>();
        if (game != null)
        {
            game.OnZoneUnlocked -= _onZoneUnlocked;
            game.OnZoneUnlocked += _onZoneUnlocked;
        }
    }

    public override void OnStartShowing(IIdleWorldMap arguments)
    {
        base.OnStartShowing(arguments);
        PlacePanel(Target());
        _ticks.Follow();
        RefreshElements();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        _ticks.Leave();
    }

    public override void HandleCloseButtonClick()
    {
        zonesVisible = false;
        if (game != null)
        {
            game.SetActiveZone(game.GetActiveZone());
        }
    }

    public void OnShowZonesClick()
    {
        SetHideZonesHits(true);
        zonesVisible = true;
        OnZonesVisible(true);
    }

    public void OnHideZonesClick()
    {
        SetHideZonesHits(false);
        zonesVisible = false;
        OnZonesVisible(false);
    }

    public void OnCollectRevenueClick()
    {
        if (game == null || AppAccess.Current()?.GetModule<IAdsManager>() is not { } ads)
        {
            return;
        }

        // The world is fixed when the ad is asked for: what was shown is what is claimed.
        var world = game.GetActiveWorld();
        ads.ShowRewardedWithLoadingWindow(Placement).Done(watched =>
        {
            if (!watched || game == null)
            {
                return;
            }

            game.ClaimWorldOfflineRevenue(world, 2);
            if (IsAlive && IsShown)
            {
                RefreshElements();
            }
        });
    }

    public void OnPrestigeClick(Zone zone)
    {
        if (zone?.link is not { } link || game?.GetGameController<IGame>()?.GetZonePrestige(link) is not { } prestige)
        {
            return;
        }

        var windows = AppAccess.Current()?.GetModule<IWindowsManager>();
        windows?.Show<PrestigeWindow, IPrestigeController, bool>(prestige).Done(take =>
        {
            if (!take)
            {
                return;
            }

            prestige.UpgradePrestige().Done(upgraded =>
            {
                if (upgraded)
                {
                    game?.ReloadActiveZone();
                }
            });
        });
    }

    /// <summary>The world revenue and one card per listed zone, each card holding this window's prestige handler once.</summary>
    public void RefreshElements()
    {
        RefreshWorldRevenue();
        if (zonesSet == null || Map == null)
        {
            return;
        }

        zonesSet.SetUp<ZoneInfo, Zone>(Map.GetActiveZones(IsListed), (zone, card) =>
        {
            card.game ??= game;
            card.SetUp(zone);
            card.OnPrestigeClick -= OnPrestigeClick;
            card.OnPrestigeClick += OnPrestigeClick;
        });
    }

    protected override void OnUpdate()
    {
        if (zonesContainer == null)
        {
            return;
        }

        var target = Target();
        var position = zonesContainer.AnchoredPosition;
        if (MathF.Abs(position.X - target) > 0.01f)
        {
            var t = Math.Clamp(Time.UnscaledDeltaTime * sideMenuShowSpeed, 0f, 1f);
            zonesContainer.AnchoredPosition = new Vector2(position.X + ((target - position.X) * t), position.Y);
        }
    }

    // A zone whose config does not load, and an event zone, get no card.
    private static bool IsListed(Plinth.Gravelmoor.Configs.ZoneConfigLink link) => link?.Value is { isEventZone: false };

    private void RefreshWorldRevenue()
    {
        if (game == null || worldOfflineRevenue == null)
        {
            return;
        }

        var (amount, funds) = game.GetWorldOfflineRevenue(game.GetActiveWorld());
        worldOfflineRevenue.SetUp((amount, funds));

        // Nothing waiting: the button stays in sight but asks for no ad that would pay nothing.
        if (collectWorldRevenue != null)
        {
            collectWorldRevenue.Interactable = amount.Value.Sign > 0;
        }
    }

    private float Target() => zonesVisible && zonesContainer != null ? -zonesContainer.Rect.Width : 0f;

    private void PlacePanel(float x)
    {
        if (zonesContainer != null)
        {
            zonesContainer.AnchoredPosition = new Vector2(x, zonesContainer.AnchoredPosition.Y);
        }
    }

    private void SetHideZonesHits(bool hits)
    {
        if (hideZones?.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = hits;
        }
    }
}
