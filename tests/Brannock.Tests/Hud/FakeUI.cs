/*
 * Stands in for the real UI module: each call appends its method name to one list, in call order,
 * so a test can compare a whole sequence of button presses at once.
 */
using Brannock.Core;
using Plinth.Core;

namespace Brannock.Tests;

/// <summary>A UI module that records which screen each call asked for.</summary>
public sealed class FakeUI : Module, IUIManager
{
    public List<string> Calls { get; } = [];

    public UIConfig Config { get; set; } = new();

    public void ShowBoostersInventory() => Calls.Add(nameof(ShowBoostersInventory));

    /// <summary>
    /// The section path follows the name, as in ShowShop:Shop/Sections/hard_currency; a null
    /// section, or one without a path, is recorded as ShowShop:none.
    /// </summary>
    public void ShowShop(ShopSectionLink? section) => Calls.Add(nameof(ShowShop) + ":" + (section?.GetPath() ?? "none"));

    public void ShowSupervisorsSelection(ISupervisorsManager manager) => Calls.Add(nameof(ShowSupervisorsSelection));

    public void ShowBoosterForAdsWindow() => Calls.Add(nameof(ShowBoosterForAdsWindow));

    public void ShowMessagePopup(string message) => Calls.Add(nameof(ShowMessagePopup) + ":" + message);

    public void ShowRateUs() => Calls.Add(nameof(ShowRateUs));

    public void ShowProductionOverview() => Calls.Add(nameof(ShowProductionOverview));

    public void ShowSettingsWindow() => Calls.Add(nameof(ShowSettingsWindow));

    public void OpenSeasonPassView() => Calls.Add(nameof(OpenSeasonPassView));

    /// <summary>
    /// Only the call is recorded; the amount is dropped, so tests cannot check it through the list.
    /// </summary>
    public void SuggestHardCurrencyPurchase(BigNumber amountToSpent) => Calls.Add(nameof(SuggestHardCurrencyPurchase));

    public void OpenSeasonEventInfoWindow() => Calls.Add(nameof(OpenSeasonEventInfoWindow));

    public void ShowPrestigeForCurrentZone() => Calls.Add(nameof(ShowPrestigeForCurrentZone));

    public void OpenMap() => Calls.Add(nameof(OpenMap));
}
