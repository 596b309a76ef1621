/*
 * Sets the section's title at once and its item rows when the section has loaded.
 * ShopWindow.WarmUp calls Init, on inactive panels too, so section and the view fields must be
 * assigned before.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One section of the shop: its title and its items, laid out once when the modules are ready.</summary>
public class ShopSectionPanel : Behaviour
{
    /// <summary>
    /// Does nothing, but keeps OnBuyClick from being null, so it is raised without a check.
    /// </summary>
    private static readonly Action<ShopItemLink> _noBuy = static _ => { };

    public ShopSectionLink section = new();

    public RichText? titleText;

    public ElementSet? shopItemsSet;

    public event Action<ShopItemLink> OnBuyClick = _noBuy;

    public ShopSectionLink Section => section;

    public virtual void Init()
    {
        if (titleText != null)
        {
            titleText.Text = AppLocalization.Current.GetText(section.GetName() + "_title");
        }

        section.Load().Then(
            asset =>
            {
                // The panel may be destroyed while its section loads.
                if (IsAlive)
                {
                    shopItemsSet?.SetUp<ShopItemView, ShopItemLink>(asset.items, view => OnBuyClick(view.Value));
                }
            },
            e => EngineLog.LogError("Shop section " + section + " cannot be shown: " + e.Message));
    }
}
