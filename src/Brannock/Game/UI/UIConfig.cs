using Plinth.Core;

namespace Brannock.Core;

/// <summary>The shop sections the game's buttons open the shop at; set in the config asset.</summary>
public class UIConfig : ModuleConfig
{
    /// <summary>Opened by the booster inventory's shop button.</summary>
    public ShopSectionLink boostersShopSection = new();

    /// <summary>Opened by the top bar's hard-currency button.</summary>
    public ShopSectionLink hardFundsShopSection = new();

    /// <summary>Opened by the top bar's soft-currency button.</summary>
    public ShopSectionLink softFundsShopSection = new();
}
