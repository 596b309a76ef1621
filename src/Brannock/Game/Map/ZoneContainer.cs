using System.Numerics;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// One zone on the world map: its name, its look (locked, available with its unlock price, or unlocked with its
/// waiting offline revenue), and a selection frame with an information panel that grows in while it is selected.
/// Only a zone that can be unlocked now is offered its price; a zone whose config cannot be read shows as locked
/// and lets the rest of the map open.
/// </summary>
public class ZoneContainer : Behaviour
{
    public ZoneConfigLink zoneLink = new();

    public SceneObject? selectionFrame;

    public SceneObject? lockState;

    public SceneObject? unlockedState;

    public SceneObject? availableState;

    /// <summary>The tutorial's select hint: only an unlocked zone that is not the selected one is worth selecting.</summary>
    public SceneObject? selectHint;

    /// <summary>The tutorial's enter hint: the enter button is there on every unlocked zone, but only the selected one's is shown.</summary>
    public SceneObject? enterHint;

    private bool _unlocked;

    public Transform? infoPanel;

    public RichText? nameText;

    public Button? selectButton;

    public Button? enterButton;

    public PriceView? unlockPrice;

    public FundsAmountIcon? offlineRevenueText;

    public ZoneConfig? zoneConfig;

    public Zone? zone;

    public IIdleWorldMap? map;

    public bool selected;

    public IGame? game;

    private readonly ValueHanlder<Zone?> _onSelectionChanged;
    private readonly ValueHanlder<long> _onClockTick;
    private readonly Action<(ILink Zone, long Multiplier)> _onRevenueClaimed;
    private readonly Action<ILink> _onZoneUnlocked;
    private readonly Action _onUnlockClick;
    private IStatefulEvent<Zone?>? _selection;
    private IStatefulEvent<long>? _clock;
    private IIdleGameModule? _module;
    private bool _unlocking;
    private bool _clicksBound;

    public ZoneContainer()
    {
        _onSelectionChanged = OnSelectionChanged;
        _onClockTick = _ => RefreshOfflineRevenue();
        _onRevenueClaimed = _ => Render();
        _onZoneUnlocked = _ => Render();
        _onUnlockClick = OnUnlockClick;
    }

    /// <summary>The look shown now: what the player sees of the zone's status.</summary>
    public ZoneStatus Status { get; private set; }

    /// <summary>Sets the container up for the map; resolves once the zone's config has been read, or found unreadable.</summary>
    public IPromise Init(IIdleWorldMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        this.map = map;
        if (!_clicksBound)
        {
            _clicksBound = true;
            selectButton?.OnClick.AddListener(OnSelectClick);
            enterButton?.OnClick.AddListener(OnEnterClick);
        }

        _module = map.Game;
        game = _module?.GetGameController<IGame>();
        if (infoPanel != null)
        {
            infoPanel.LocalScale = Vector3.Zero;
        }

        Subscribe(map);
        var result = Promise.Create();
        if (zoneLink == null || !zoneLink.HasValue)
        {
            ShowUnavailable("it names no zone");
            result.Resolve();
            return result;
        }

        zoneLink.Load().Then(
            config =>
            {
                zoneConfig = config;
                zone = map.GetZone(zoneLink);
                Render();
                result.Resolve();
            },
            e =>
            {
                ShowUnavailable(e.Message);
                result.Resolve();
            });
        return result;
    }

    public void OnSelectClick()
    {
        if (zone != null)
        {
            map?.Select(zone);
        }
    }

    public void OnEnterClick()
    {
        if (zone != null && selected)
        {
            map?.Enter(zone);
        }
    }

    public void OnUnlockClick()
    {
        if (_module == null || _unlocking || Status != ZoneStatus.AvailableToUnlock)
        {
            return;
        }

        _unlocking = true;
        _module.UnlockZone(zoneLink).Done(unlocked =>
        {
            _unlocking = false;
            if (!unlocked)
            {
                PopUpMessage.ShowNoGold();
                return;
            }

            zone = map?.GetZone(zoneLink);
            Render();
        });
    }

    /// <summary>Shows the zone as it stands: its name, its status look, its revenue or its price, and its selection.</summary>
    public void Render()
    {
        if (zoneConfig == null)
        {
            return;
        }

        zone ??= map?.GetZone(zoneLink);
        if (nameText != null)
        {
            nameText.Text = AppLocalization.Current.GetText(zoneLink.GetName() + "_title");
        }

        Status = zone != null ? ZoneStatus.Unlocked : game?.GetZoneStatus(zoneLink) ?? ZoneStatus.Locked;
        ShowLook(Status);
        if (zone != null)
        {
            unlockPrice?.Unbind();
            offlineRevenueText?.Owner.SetActive(RefreshOfflineRevenue());
            SetSelected(map?.SelectedZone.Value?.link?.GetPath() == zone.link?.GetPath());
            return;
        }

        offlineRevenueText?.Owner.SetActive(false);
        if (Status == ZoneStatus.AvailableToUnlock)
        {
            unlockPrice?.Init(zoneConfig.unlockPrice, _onUnlockClick, 0f);
        }
        else
        {
            // Still behind its parent zone: no price to pay yet.
            unlockPrice?.Unbind();
        }

        SetSelected(false);
    }

    /// <summary>Shows the zone's waiting revenue; false (and nothing changed on screen) when there is none.</summary>
    public bool RefreshOfflineRevenue()
    {
        if (zone?.link == null || _module == null || offlineRevenueText == null)
        {
            return false;
        }

        var (amount, funds, _) = _module.GetOfflineRevenue(zone.link, false);
        if (amount.Value.IsZero)
        {
            return false;
        }

        if (!offlineRevenueText.Owner.ActiveSelf)
        {
            offlineRevenueText.Owner.SetActive(true);
        }

        offlineRevenueText.SetUp((amount, funds));
        return true;
    }

    protected override void OnUpdate()
    {
        if (infoPanel == null)
        {
            return;
        }

        var target = selected ? Vector3.One : Vector3.Zero;
        var t = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        infoPanel.LocalScale = Vector3.Lerp(infoPanel.LocalScale, target, t);
    }

    private void Subscribe(IIdleWorldMap map)
    {
        if (_selection != null)
        {
            _selection.OnValueChanged -= _onSelectionChanged;
        }

        _selection = map.SelectedZone;
        _selection.OnValueChanged += _onSelectionChanged;

        if (_clock != null)
        {
            _clock.OnValueChanged -= _onClockTick;
        }

        _clock = AppAccess.Current()?.Clock?.Now;
        if (_clock != null)
        {
            _clock.OnValueChanged += _onClockTick;
        }

        if (_module != null)
        {
            _module.OnOfflineRevenueClaimed -= _onRevenueClaimed;
            _module.OnOfflineRevenueClaimed += _onRevenueClaimed;
            _module.OnZoneUnlocked -= _onZoneUnlocked;
            _module.OnZoneUnlocked += _onZoneUnlocked;
        }
    }

    private void OnSelectionChanged(Zone? value) => SetSelected(value?.link != null && value.link.GetPath() == zoneLink.GetPath());

    private void SetSelected(bool isSelected)
    {
        selected = isSelected;
        selectionFrame?.SetActive(isSelected);
        selectHint?.SetActive(_unlocked && !isSelected);
        enterHint?.SetActive(isSelected);
    }

    private void ShowLook(ZoneStatus status)
    {
        unlockedState?.SetActive(status == ZoneStatus.Unlocked);
        lockState?.SetActive(status == ZoneStatus.Locked);
        availableState?.SetActive(status == ZoneStatus.AvailableToUnlock);
        _unlocked = status == ZoneStatus.Unlocked;
        selectHint?.SetActive(_unlocked && !selected);
    }

    private void ShowUnavailable(string reason)
    {
        EngineLog.LogError("The map cannot show zone " + zoneLink?.GetPath() + ": " + reason);
        zoneConfig = null;
        zone = null;
        Status = ZoneStatus.Locked;
        ShowLook(ZoneStatus.Locked);
        unlockPrice?.Unbind();
        offlineRevenueText?.Owner.SetActive(false);
        SetSelected(false);
        if (nameText != null)
        {
            nameText.Text = string.Empty;
        }
    }
}
