using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The templates of the purchase confirmations (a shop item's and a bare price's): a narrow pop-up whose primary price
/// button is the yes, the close button the no. Each lives at the singleton address of its class and is preloaded.
/// </summary>
public static class ShopWindowsTemplate
{
    public const string ConfirmTitleKey = "#confirm_purchase";

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(ConfirmShopItemPurchaseWindow).ToAddress(), BuildConfirmItem, typeof(ConfirmShopItemPurchaseWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(ConfirmPurchaseWindow).ToAddress(), BuildConfirmPrice, typeof(ConfirmPurchaseWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildConfirmItem()
    {
        var root = WindowLook.PopUp<ConfirmShopItemPurchaseWindow>(nameof(ConfirmShopItemPurchaseWindow), 560f, out var window, out var panel);
        ScreenParts.Localize(WindowLook.TitleBand(panel, ConfirmTitleKey), ConfirmTitleKey);
        WindowLook.CloseButton(window, panel);
        window.itemTitle = ScreenParts.Label(panel, "Item", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 40f)), new Vector2(760f, 120f), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        window.price = PriceButton(panel, "Confirm", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 600f);
        return root;
    }

    public static SceneObject BuildConfirmPrice()
    {
        var root = WindowLook.PopUp<ConfirmPurchaseWindow>(nameof(ConfirmPurchaseWindow), 560f, out var window, out var panel);
        ScreenParts.Localize(WindowLook.TitleBand(panel, ConfirmTitleKey), ConfirmTitleKey);
        WindowLook.CloseButton(window, panel);
        window.message = ScreenParts.Label(panel, "Question", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 40f)), new Vector2(760f, 120f), string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        window.price = PriceButton(panel, "Confirm", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 600f);
        return root;
    }

    /// <summary>A primary button showing a price of any kind (funds, ad, real money) with its icon; red text while it cannot be paid.</summary>
    public static PriceView PriceButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, float width, bool withButton = true)
    {
        var rt = WindowLook.Rect(parent, name, anchor, position, new Vector2(width, WindowLook.ButtonHeight));
        var image = WindowLook.Picture(rt, WindowLook.PrimarySprite, Color.White, raycastTarget: withButton);
        var iconRect = WindowLook.Rect(rt, "Currency", new Vector2(0.5f, 0.5f), new Vector2(-(width / 2f) + 70f, 0f), new Vector2(64f, 64f));
        iconRect.Pivot = new Vector2(0.5f, 0.5f);
        var icon = iconRect.Owner.AddComponent<ImageWrapper>();
        icon.RaycastTarget = false;
        var amountRect = WindowLook.Rect(rt, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(width - 150f, 60f));
        amountRect.Pivot = new Vector2(0.5f, 0.5f);
        var amount = WindowLook.Text(amountRect, string.Empty, WindowLook.ButtonLabelSize, Color.FromHex("#4A2300"), bold: true);
        amount.WordWrap = false;
        amount.Overflow = TextOverflow.Ellipsis;
        amountRect.Owner.AddComponent<TMPTextWrapper>().text = amount;

        var view = rt.Owner.AddComponent<PriceView>();
        view.priceText = new GenericText(amountRect.Owner);
        view.icon = new GenericImage(iconRect.Owner);
        view.cannotAffordState = new AffordableHandler(rt.Owner);
        if (withButton)
        {
            var button = rt.Owner.AddComponent<ButtonWrapper>();
            button.TargetGraphic = image;
            view.buyButton = new GenericButton(rt.Owner);
        }

        return view;
    }
}
