using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>What the price views write for a price's own text.</summary>
internal static class PriceTexts
{
    public const string BuySimpleKey = "#buy_simple";

    /// <summary>
    /// A price that answers with a key of the sheet (a rewarded ad's "#watch_video") is shown localized, as a key
    /// must never reach the player; an empty text shows "#buy_simple".
    /// </summary>
    public static string Display(string? priceText)
    {
        if (string.IsNullOrEmpty(priceText))
        {
            return AppLocalization.Current.GetText(BuySimpleKey);
        }

        return priceText[0] == '#' ? AppLocalization.Current.GetText(priceText) : priceText;
    }
}
