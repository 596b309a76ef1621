/*
 * Moves the tutorial as windows, the map's zone list and stages come and go. A shown window can
 * advance to the step played inside it, and a hidden one whose business is unfinished can go back
 * to the step that leads there. Supervisor windows are matched to a station by family, and
 * OfferHolds then tells whether that station's offer stands. The map window carries handlers of
 * its own, remembered in _mapWindow and released by UnbindMap when a map is shown again or the
 * game is unbound.
 */
using System.Numerics;
using Brannock.Screens;
using Plinth.Core;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>The rules on windows being shown and hidden, the map window's zone list, and the pointer on the free booster.</summary>
public partial class BrannTutorialController
{
    private readonly Action<IWindow> _onWindowShown;
    private readonly Action<IWindow> _onWindowHidden;
    private readonly Action<ViewLink> _onStageLoaded;
    private readonly Action<bool> _onZonesVisible;
    private IWindowsManager? _windows;
    private MapWindow? _mapWindow;

    private void OnWindowShown(IWindow window)
    {
        if (!IsBound)
        {
            return;
        }

        var steps = Steps;
        switch (window)
        {
            case SupervisorsSelectionWindow selection:
                if (IsOfferAvailableFor(selection))
                {
                    GoToStep(steps.buySupervisorUI);
                }

                break;
            case UpgradeWindow upgrade:
                // Only the first factory, still at level 0 and with one level affordable, counts;
                // an upgrade window opened on another station moves nothing.
                if (firstFactory != null && ReferenceEquals(upgrade.Target, firstFactory) && firstFactory.UpgradeController.CanAffordLevelUp(1) && firstFactory.Level == 0)
                {
                    GoToStep(steps.upgradeFactoryUI);
                }

                break;
            case BoostersInventoryWindow inventory:
                // Done at each opening, whatever step is current, because the icons on show may
                // differ from last time.
                if (IsAttained(steps.useInventoryBooster))
                {
                    PlacePointer(inventory);
                }

                if (IsCurrent(steps.boostersInventoryHud))
                {
                    if (!IsAttained(steps.freeShopItemTake))
                    {
                        GoToStep(steps.freeShopItemOpenShop);
                    }

                    // Independent of the check above, not an alternative to it: when both hold,
                    // this request comes last and decides where the tutorial ends up.
                    if (IsAttained(steps.useInventoryBooster))
                    {
                        GoToStep(steps.useInventoryBooster);
                    }
                }

                break;
            case ShopWindow:
                WhenCurrent(steps.freeShopItemOpenShop, steps.freeShopItemTake);
                break;
            case WorkplaceClearedWindow:
                if (!IsAttained(steps.changeBoss))
                {
                    GoToStep(steps.changeBoss);
                }

                break;
            case BoostersForAdsWindow:
                WhenCurrent(steps.openBoostersWindow, steps.boostersWindowUI);
                break;
            case MapWindow map:
                OnMapShown(map);
                break;
            case PrestigeWindow:
                // The player may come through the panel or straight from openMap. That step also
                // serves buying a zone, so there a prestige must really be within reach.
                if (IsCurrent(steps.prestigePanel) || (IsCurrent(steps.openMap) && CanLearnPrestige()))
                {
                    GoToStep(steps.prestigeWindow);
                }

                break;
        }
    }

    private void OnWindowHidden(IWindow window)
    {
        if (!IsBound)
        {
            return;
        }

        var steps = Steps;
        switch (window)
        {
            case BoostersInventoryWindow:
                WhenCurrent(steps.useInventoryBooster, steps.boostersInventoryHud);
                break;
            case UpgradeWindow upgrade:
                // Closed with the first level unbought but affordable: back to the step that leads
                // to the window. Otherwise upgradeFactory, if current, has nothing left to ask for
                // and gives way to waiting.
                if (firstFactory?.Level == 0 && upgrade.Target?.UpgradeController.CanAffordLevelUp(1) == true)
                {
                    GoToStep(steps.upgradeFactory);
                }
                else
                {
                    WhenCurrent(steps.upgradeFactory, steps.wait);
                }

                break;
            case SupervisorsSelectionWindow selection:
                // A supervisor bought in the window is assigned or waiting by now, which ends the
                // offer. The buy step therefore returns only when the player left without one.
                if (IsOfferAvailableFor(selection))
                {
                    GoToStep(BuyStepOf(selection));
                }

                break;
            // The side panel also goes while the map stays on screen (a full-screen window over it): "open the map"
            // would then ask for what is open, so it waits for the game's stage.
            case MapWindow when !MapStageOpen():
                AskForTheMap();
                break;
            case PrestigeWindow:
                // CanLearnPrestige needs prestige level 0, so closing the window after a prestige
                // does not lead back to the panel.
                if (IsCurrent(steps.prestigeWindow) && CanLearnPrestige())
                {
                    GoToStep(steps.prestigePanel);
                }

                break;
        }
    }

    /// <summary>The station of the window's supervisor family: the first factory's, else the transporter's, else the workplace.</summary>
    private ISubordinate? StationOf(SupervisorsSelectionWindow selection)
    {
        var family = selection.GetSupervisorFamilyLink();
        if (firstFactory != null && family == firstFactory.Supervisors.Family)
        {
            return firstFactory;
        }

        return _transporter != null && family == _transporter.Supervisors.Family ? _transporter : _workplace;
    }

    private bool IsOfferAvailableFor(SupervisorsSelectionWindow selection) =>
        StationOf(selection) is { } station && OfferHolds(station, PriceOf(station));

    private BigNumber PriceOf(ISubordinate station) =>
        ReferenceEquals(station, firstFactory) ? factorySupervisorPrice
        : ReferenceEquals(station, _transporter) ? transporterSupervisorPrice
        : workplaceSupervisorPrice;

    private TutorialStepLink BuyStepOf(SupervisorsSelectionWindow selection)
    {
        // A null station could match a null field here. The caller rules that out by asking
        // IsOfferAvailableFor first, which requires a station.
        var station = StationOf(selection);
        return ReferenceEquals(station, firstFactory) ? Steps.buySupervisor
            : ReferenceEquals(station, _transporter) ? Steps.buySupervisorTransporter
            : Steps.buySupervisorWorkforce;
    }

    private bool MapStageOpen() => _module?.StageManager?.ActiveStage is IIdleWorldMap;

    /// <summary>Back on the game's stage with the map's business unfinished: the way is the map again.</summary>
    private void AskForTheMap()
    {
        var steps = Steps;
        // While unlockZone is current only the zone is considered: if its price is out of reach,
        // the prestige branch is not tried in its place.
        if (IsCurrent(steps.unlockZone))
        {
            if (CanAffordNewZone(1) && !IsAttained(steps.selectZone))
            {
                GoToStep(steps.openMap);
            }
        }
        else if (CanLearnPrestige() && !IsCurrent(steps.prestigeWindow))
        {
            GoToStep(steps.openMap);
        }
    }

    private void OnStageLoaded(ViewLink stage)
    {
        // Looks at the active stage rather than the one passed in. This picks up what
        // OnWindowHidden leaves undone when the map window closes while the map stage is still
        // active.
        if (IsBound && _module?.StageManager?.ActiveStage is Plinth.Gravelmoor.IGameView)
        {
            AskForTheMap();
        }
    }

    private void OnMapShown(MapWindow map)
    {
        // Hiding a map does not release its handlers, so the last shown window, be it this one or
        // another, is released before binding again.
        UnbindMap();
        _mapWindow = map;
        map.OnZonesVisible -= _onZonesVisible;
        map.OnZonesVisible += _onZonesVisible;
        BindMapSelection(map);

        var steps = Steps;
        if (IsCurrent(steps.openMap))
        {
            // The new zone comes before the prestige. If neither is within reach, openMap stays
            // current although the map is open.
            if (CanAffordNewZone(1) && !IsAttained(steps.selectZone))
            {
                GoToStep(steps.unlockZone);
            }
            else if (CanLearnPrestige())
            {
                GoToStep(steps.prestigeHud);
            }
        }
    }

    private void UnbindMap()
    {
        if (_mapWindow != null)
        {
            _mapWindow.OnZonesVisible -= _onZonesVisible;
            UnbindMapSelection();
            _mapWindow = null;
        }
    }

    /// <summary>
    /// The two prestige steps swap as the zone list appears and disappears; during other steps the
    /// list changes nothing.
    /// </summary>
    private void OnZonesVisible(bool visible)
    {
        if (visible)
        {
            WhenCurrent(Steps.prestigeHud, Steps.prestigePanel);
        }
        else
        {
            WhenCurrent(Steps.prestigePanel, Steps.prestigeHud);
        }
    }

    private void OnSelectedZone(Zone? selected)
    {
        // Clearing the selection or picking the zone the player is already in does not count as
        // choosing a zone to enter.
        if (selected != null && !SameZone(selected, zone?.State) && !IsAttained(Steps.enterTheZone))
        {
            GoToStep(Steps.enterTheZone);
        }
    }

    /// <summary>
    /// Moves the window's pointer onto each shown icon of the free booster. It covers the icon exactly: the hint frames
    /// what it marks, so a pointer put a little below the icon's centre framed half the icon and the strip under it.
    /// </summary>
    private void PlacePointer(BoostersInventoryWindow inventory)
    {
        if (inventory.TutorialStep is not { } pointer || inventory.Inventory is not { } set)
        {
            return;
        }

        // There is one pointer for the whole window: with two matching icons it ends on the later
        // one, and with none it stays where it was.
        foreach (var icon in set.GetActiveElements<BoosterIcon>())
        {
            if (icon.DoesLinkMatch(Steps.freeBoosterConfig))
            {
                // Keeps the pointer's local values instead of its place on screen, so it follows
                // the icon it now belongs to.
                pointer.SetParent(icon.Transform, worldPositionStays: false);
                pointer.Pivot = new Vector2(0.5f, 0.5f);
                pointer.Stretch();
            }
        }
    }
}
