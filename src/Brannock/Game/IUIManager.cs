using Plinth.Core;

namespace Brannock.Core;

/// <summary>
/// The game's UI front controller: the heads-up display, the top bar and the world views open the game's screens
/// through it without knowing their argument types.
/// </summary>
public interface IUIManager : IModule
{
    UIConfig Config { get; }

    void ShowBoostersInventory();

    void ShowShop(ShopSectionLink? section);

    void ShowSupervisorsSelection(ISupervisorsManager manager);

    void ShowBoosterForAdsWindow();

    void ShowMessagePopup(string message);

    void ShowRateUs();

    void ShowProductionOverview();

    void ShowSettingsWindow();

    void OpenSeasonPassView();

    void SuggestHardCurrencyPurchase(BigNumber amountToSpent);

    void OpenSeasonEventInfoWindow();

    void ShowPrestigeForCurrentZone();

    void OpenMap();
}
