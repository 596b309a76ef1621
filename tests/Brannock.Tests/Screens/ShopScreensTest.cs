/*
 * Gives shop tests a controllable shop module, window templates for the purchase dialogs and
 * helpers to build, tap and look up screens. The base constructor has already set up records and
 * clock when this one registers the shop and templates. Item puts an amount on a price link over
 * the shared Price, Button sets a buy button up with such an item, and Tap and Open act on the
 * result. Because items share that one price, a single Balance decides what can be afforded.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

/// <summary>The shop screens over the supervisor and booster fixture, with a shop and a price whose answers the test decides.</summary>
public abstract class ShopScreensTest : SupervisorBoosterTest
{
    protected ShopScreensTest()
    {
        // The type argument is needed: AddModule keys the module by it, and inference would
        // register the shop under ScreensShop instead of the interface.
        AddModule<IShopManager>(Shop);
        Content.Template<WindowLink>(typeof(ConfirmShopItemPurchaseWindow).ToAddress(), ShopWindowsTemplate.BuildConfirmItem);
        Content.Template<WindowLink>(typeof(ConfirmPurchaseWindow).ToAddress(), ShopWindowsTemplate.BuildConfirmPrice);
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        Content.Template<WindowLink>(typeof(HardCurrencyPurchaseSuggestionWindow).ToAddress(), ShopWindowsTemplate.BuildSuggestion);
    }

    protected ScreensShop Shop { get; } = new();

    protected TestPrice Price { get; } = new();

    protected ShopItemLink Item(BigNumber amount)
    {
        var price = Records.Hold<PriceLink>(Price);
        price.amount = amount;
        return Records.Hold<ShopItemLink>(new ShopItem { price = price });
    }

    /// <summary>A buy button built as the game builds it, set up with the item.</summary>
    protected BuyShopItemButton Button(ShopItemLink item)
    {
        var root = SceneObject.CreateRect("Buy");
        var button = root.AddComponent<BuyShopItemButton>();
        button.priceView = ShopWindowsTemplate.PriceButton(root.RectTransform!, "Price", default, default, 400f, withButton: false);
        button.SetUp(item);
        Frames(1);
        return button;
    }

    protected static void Tap(BuyShopItemButton button) => button.OnPointerClick(new Engine.UI.PointerEventData());

    /// <summary>
    /// Null when no W is shown; a hidden window still in the stack does not count.
    /// </summary>
    protected W? Open<W>()
        where W : Window => Windows.GetWindowStack().OfType<W>().FirstOrDefault(w => w.IsShown);

    /// <summary>A currency whose balance the test sets; paying takes from it.</summary>
    protected sealed class TestPrice : IPrice
    {
        /// <summary>
        /// Setting this raises no event; call Changed afterwards when listeners must react.
        /// </summary>
        public BigNumber Balance { get; set; }

        public SpriteLink Icon { get; set; } = new();

        public event Action OnAvailabilityChanged = delegate { };

        public bool CanAfford(BigNumber amount, float discount) => Balance >= amount;

        public string GetPriceString(BigNumber amount, float discount) => amount.ToString();

        /// <summary>
        /// The promise is already resolved when returned, so its callbacks need no extra frame.
        /// </summary>
        public IPromise<bool> Pay(BigNumber amount, float discount) => Promise<bool>.Resolved(CanAfford(amount, discount));

        public IPromise<bool> Refund(BigNumber amount, float penalty) => Promise<bool>.Resolved(true);

        public void Changed() => OnAvailabilityChanged();
    }
}
