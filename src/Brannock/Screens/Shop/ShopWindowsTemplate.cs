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
    public const string ShopTitleKey = "#shop";
    public const string GemsTitleKey = "#hard_currency_tab";
    public const string OfflineKey = "#shop_connect";
    public const string RandomBoostersKey = "#random_boosters_title";
    public const float Width = 936f;
    public const float RowHeight = 200f;
    public const float RowSpacing = 16f;
    public const float TabHeight = 124f;

    /// <summary>A price button's amount starts this far right of the button's left edge (its icon ends at 102)...</summary>
    private const float AmountLeft = 122f;

    /// <summary>...and ends this far short of the right edge.</summary>
    private const float AmountRight = 24f;

    private const float AmountInset = AmountLeft + AmountRight;

    private const float AmountOffset = (AmountLeft - AmountRight) / 2f;
    public const float BannerHeight = 250f;
    public const string SpecialOfferKey = OfferWindowsTemplate.RibbonKey;

    // The banner's picture: the gems the starter pack is mostly made of.
    private const string OfferIcon = "Sprites/Gem";

    /// <summary>
    /// The sections the shop lists, in order; the game's content holds them at these addresses. A new link each time:
    /// a link keeps what it loaded, so one shared by every build would hand a later game the sections (and through
    /// them the items and currencies) an earlier game loaded.
    /// </summary>
    public static ShopSectionLink SoftCurrencySection => Link.Create<ShopSectionLink>("Shop/Sections/soft_currency");

    public static ShopSectionLink HardCurrencySection => Link.Create<ShopSectionLink>("Shop/Sections/hard_currency");

    public static ShopSectionLink BoostersSection => Link.Create<ShopSectionLink>("Shop/Sections/boosters");

    /// <summary>The items that grant a reward drawn at random; shown below the boosters, without a tab of its own.</summary>
    public static ShopSectionLink MysterySection => Link.Create<ShopSectionLink>("Shop/Sections/mystery");

    /// <summary>The special offer the shop's banner advertises at its top.</summary>
    public static ShopItemLink BannerOffer => Link.Create<ShopItemLink>("Shop/Offers/Starter");

    /// <summary>The shipped item of the mystery section.</summary>
    public static ShopItemLink MysteryItem => Link.Create<ShopItemLink>("Shop/Items/MysteryBooster");

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(ShopWindow).ToAddress(), BuildShop, typeof(ShopWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(HardCurrencyPurchaseSuggestionWindow).ToAddress(), BuildSuggestion, typeof(HardCurrencyPurchaseSuggestionWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(ConfirmShopItemPurchaseWindow).ToAddress(), BuildConfirmItem, typeof(ConfirmShopItemPurchaseWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(ConfirmPurchaseWindow).ToAddress(), BuildConfirmPrice, typeof(ConfirmPurchaseWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildShop()
    {
        var root = WindowLook.FullScreen<ShopWindow>(nameof(ShopWindow), ShopTitleKey, belowTopBar: true, out var window, out var content);
        ScreenParts.Localize(root.GetComponentsInChildren<RichText>(includeInactive: true).First(t => t.Owner.Name == "Title"), ShopTitleKey);
        // While the shop is open the top bar's close button takes the production speed's place and closes it; a
        // second cross in the title band would only repeat it. The hidden one keeps the back key closing the shop.
        WindowLook.CloseButton(window, (RectTransform)content.Parent!).Owner.SetActive(false);

        var online = WindowLook.Stretched(content, "Online");
        window.onlineContent = online.Owner;
        var offline = WindowLook.Stretched(content, "Offline");
        ScreenParts.Localize(ScreenParts.Label(offline, "Message", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width - 80f, 300f), OfflineKey, WindowLook.SectionSize, WindowLook.BodyText), OfflineKey);
        window.offlineMessage = offline.Owner;
        offline.Owner.SetActive(false);

        var tabs = WindowLook.Rect(online, "Tabs", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, TabHeight));
        var viewport = WindowLook.Stretched(online, "Sections", Vector2.Zero, new Vector2(0f, -(TabHeight + 24f)));
        var scroll = WindowLook.VerticalScroll(viewport, Width, out var list);
        var column = list.Owner.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 32f;
        column.ChildAlignment = UIAlignment.Top;
        column.ChildControlWidth = false;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        list.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        window.scroll = scroll;
        window.anchor = WindowLook.Rect(viewport, "Anchor", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 0f));

        (ShopSectionLink Link, Color Tint)[] sections = [(SoftCurrencySection, WindowLook.SoftCurrency), (HardCurrencySection, WindowLook.HardCurrency), (BoostersSection, WindowLook.Good)];
        var tabWidth = (Width - (16f * (sections.Length - 1))) / sections.Length;
        for (var i = 0; i < sections.Length; i++)
        {
            var (link, tint) = sections[i];

            // The offer leads the gem packs, where a player who wants gems looks. The gold packs pay income at once:
            // their rows show it in the short form with the minutes of income it makes.
            var row = link == SoftCurrencySection ? () => ShopItemRowsTemplate.BuildInstantSoftCurrencyRow(Width) : (Func<SceneObject>?)null;
            var panel = BuildSection(list, link, tint, row, banner: link == HardCurrencySection ? BannerOffer : null);
            var tab = WindowLook.Rect(tabs, "Tab " + link.GetName(), new Vector2(0f, 0.5f), new Vector2((tabWidth / 2f) + (i * (tabWidth + 16f)), 0f), new Vector2(tabWidth, TabHeight));
            tab.Pivot = new Vector2(0.5f, 0.5f);
            WindowLook.Picture(tab, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
            var key = "#" + link.GetName() + "_tab";
            var label = ScreenParts.Label(tab, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(tabWidth - 24f, 60f), key, WindowLook.SmallSize + 4f, WindowLook.TitleText, bold: true);
            label.Owner.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            ScreenParts.Localize(label, key);
            var button = tab.Owner.AddComponent<SectionButton>();
            button.section = link;
            button.sectionRect = panel.Owner.RectTransform;
        }

        BuildSection(list, MysterySection, WindowLook.Good, () => ShopItemRowsTemplate.BuildRandomRewardRow(Width));
        BuildRandomBoosters(list);
        return root;
    }

    private static void BuildRandomBoosters(RectTransform list)
    {
        var rt = WindowLook.Rect(list, "Random Boosters", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 0f));
        Column(rt);
        var band = WindowLook.Rect(rt, "Title Band", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 90f));
        WindowLook.Picture(band, WindowLook.BandSprite, WindowLook.Secondary);
        band.Owner.AddComponent<LayoutElement>().PreferredHeight = 90f;
        var title = WindowLook.Text(WindowLook.Stretched(band, "Title", new Vector2(32f, 0f), new Vector2(-260f, 0f)), RandomBoostersKey, WindowLook.SectionSize, WindowLook.SpaceDeep, UIAlignment.Left, bold: true);
        ScreenParts.Localize(title, RandomBoostersKey);
        var panel = rt.Owner.AddComponent<RandomBoostersSection>();
        panel.timer = WindowLook.Text(WindowLook.Rect(band, "Timer", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(240f, 70f)), string.Empty, WindowLook.SectionSize, WindowLook.SpaceDeep, UIAlignment.Right, bold: true);
        var items = WindowLook.Rect(rt, "Items", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 0f));
        Column(items);
        var set = items.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(() => BuildBoosterRow(Width)).GetComponent<BoosterShopItemView>();
        panel.shopItemsSet = set;
    }

    /// <summary>
    /// The banner of one special offer over the sections: its ribbon, picture and name, and its buy button; a tap
    /// anywhere else on it opens the offer's window. It is gone for good once the offer is bought.
    /// </summary>
    public static OfferView BuildOfferBanner(RectTransform list, ShopItemLink offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var rt = WindowLook.Rect(list, "Offer Banner", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, BannerHeight));
        var back = WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.HardCurrency.WithAlpha(0.35f), raycastTarget: true);
        rt.Owner.AddComponent<LayoutElement>().PreferredHeight = BannerHeight;
        var view = rt.Owner.AddComponent<OfferView>();
        view.item = offer;
        view.openOfferButton = rt.Owner.AddComponent<Button>();
        view.openOfferButton.TargetGraphic = back;

        var ribbon = WindowLook.Rect(rt, "Ribbon", new Vector2(0f, 1f), new Vector2(190f, -22f), new Vector2(300f, 56f));
        WindowLook.Picture(ribbon, WindowLook.BandSprite, WindowLook.Warning);
        ScreenParts.Localize(WindowLook.Text(ribbon, SpecialOfferKey, WindowLook.SmallSize, WindowLook.TitleText, bold: true), SpecialOfferKey);
        var icon = ScreenParts.Icon(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 150f);
        ((RectTransform)icon.Transform.Parent!).Pivot = new Vector2(0f, 0.5f);
        icon.SetSpriteAsync(Link.Create<SpriteLink>(OfferIcon));
        var titleKey = offer.GetName() + "_title";
        var title = ScreenParts.Label(rt, "Title", new Vector2(0f, 0f), new Vector2(190f, 36f), new Vector2(RowTextWidth(Width), 70f), titleKey, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        ScreenParts.Localize(title, titleKey);
        view.buyButton = BuyButton(rt, "Buy", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), 360f, suggestGems: false);
        return view;
    }

    /// <summary>A column of rows, as tall as they are.</summary>
    private static void Column(RectTransform rt)
    {
        rt.Pivot = new Vector2(0.5f, 1f);
        var column = rt.Owner.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowSpacing;
        column.ChildAlignment = UIAlignment.Top;
        column.ChildControlWidth = false;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        rt.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    private static ShopSectionPanel BuildSection(RectTransform list, ShopSectionLink link, Color tint, Func<SceneObject>? row = null, ShopItemLink? banner = null)
    {
        var rt = WindowLook.Rect(list, "Section " + link.GetName(), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 0f));
        Column(rt);
        var panel = rt.Owner.AddComponent<ShopSectionPanel>();
        panel.section = link;

        var band = WindowLook.Rect(rt, "Title Band", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 90f));
        WindowLook.Picture(band, WindowLook.BandSprite, tint);
        band.Owner.AddComponent<LayoutElement>().PreferredHeight = 90f;
        panel.titleText = WindowLook.Text(WindowLook.Stretched(band, "Title"), string.Empty, WindowLook.SectionSize, Color.FromHex("#1A1238"), bold: true);
        if (banner != null)
        {
            BuildOfferBanner(rt, banner);
        }

        var items = WindowLook.Rect(rt, "Items", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 0f));
        Column(items);
        var set = items.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(row ?? (() => BuildItemRow(Width, tint))).GetComponent<ShopItemView>();
        panel.shopItemsSet = set;
        return panel;
    }

    /// <summary>A shop row: the item's icon, its title and amount, a badge slot and the buy button on the right.</summary>
    public static SceneObject BuildItemRow(float width, Color amountColor, bool suggestGems = true)
    {
        var root = Row<HardCurrencyShopItemView>(width, suggestGems, out var view, out var rt);
        view.iconImage = ScreenParts.Icon(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 140f);
        ((RectTransform)view.iconImage.Transform.Parent!).Pivot = new Vector2(0f, 0.5f);
        view.amount = ScreenParts.FitOneLine(ScreenParts.Label(rt, "Amount", new Vector2(0f, 1f), new Vector2(190f, -96f), new Vector2(RowTextWidth(width), 70f), string.Empty, WindowLook.SectionSize, amountColor, UIAlignment.Left, bold: true));
        return root;
    }

    /// <summary>A booster row: the booster's icon with the amount sold, its one-unit duration, and for an instant booster what it pays out.</summary>
    public static SceneObject BuildBoosterRow(float width)
    {
        var root = Row<BoosterShopItemView>(width, suggestGems: true, out var view, out var rt);
        var iconRect = WindowLook.Rect(rt, "Booster", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(140f, 140f));
        var icon = iconRect.Owner.AddComponent<BoosterIcon>();
        icon.icon = ScreenParts.Icon(iconRect, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, 140f);
        var badge = WindowLook.Rect(iconRect, "Amount", new Vector2(1f, 0f), new Vector2(14f, -8f), new Vector2(90f, 52f));
        WindowLook.Picture(badge, WindowLook.BandSprite, WindowLook.PrimaryDeep);
        icon.amountText = WindowLook.Text(WindowLook.Stretched(badge, "Text"), string.Empty, WindowLook.SmallSize, WindowLook.TitleText, bold: true);
        var textWidth = RowTextWidth(width);
        icon.durationText = ScreenParts.Label(rt, "Duration", new Vector2(0f, 1f), new Vector2(190f, -96f), new Vector2(textWidth / 2f, 70f), string.Empty, WindowLook.SectionSize, WindowLook.Good, UIAlignment.Left, bold: true);
        var holder = WindowLook.Rect(rt, "Instant Reward", new Vector2(0f, 1f), new Vector2(190f + (textWidth / 2f), -96f), new Vector2(textWidth / 2f, 70f));
        var currency = WindowLook.Rect(holder, "Currency", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        icon.currencyIcon = WindowLook.Picture(currency, WindowLook.RoundSprite, Color.White, sliced: false);
        icon.instantRewardAmount = ScreenParts.Label(holder, "Amount", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2((textWidth / 2f) - 64f, 60f), string.Empty, WindowLook.BodySize, WindowLook.SoftCurrency, UIAlignment.Left, bold: true);
        icon.instantRewardHolder = holder.Owner;
        holder.Owner.SetActive(false);
        view.boosterIcon = icon;
        return root;
    }

    internal static float RowTextWidth(float width) => width - 190f - 400f;

    /// <summary>The frame every shop row shares: the raised band, the title and the buy button on the right.</summary>
    internal static SceneObject Row<V>(float width, bool suggestGems, out V view, out RectTransform rt)
        where V : ShopItemView, new()
    {
        var root = SceneObject.CreateRect("Shop Item");
        rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(width, RowHeight);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        root.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        view = root.AddComponent<V>();
        view.titleText = ScreenParts.FitOneLine(ScreenParts.Label(rt, "Title", new Vector2(0f, 1f), new Vector2(190f, -24f), new Vector2(RowTextWidth(width), 60f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true));
        view.buyButton = BuyButton(rt, "Buy", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), 360f, suggestGems);
        return root;
    }

    /// <summary>
    /// A buy button: the price button of the item, bought through <see cref="BuyShopItemButton"/>. A gem price that
    /// cannot be paid suggests a gem pack; with <paramref name="suggestGems"/> off (real-money packs and offers) a failure
    /// answers with the connection toast instead.
    /// </summary>
    public static BuyShopItemButton BuyButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, float width, bool suggestGems)
    {
        var buy = WindowLook.Rect(parent, name, anchor, position, new Vector2(width, WindowLook.ButtonHeight));
        var price = PriceButton(buy, "Price", new Vector2(0.5f, 0.5f), Vector2.Zero, width, withButton: false);
        price.Owner.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        price.Owner.GetComponent<Image>()!.RaycastTarget = true;
        var button = buy.Owner.AddComponent<BuyShopItemButton>();
        button.priceView = price;
        if (suggestGems)
        {
            buy.Owner.AddComponent<HardCurrencyPuchaseSuggester>();
        }
        else
        {
            // Real-money packs answer a failure with a connection toast, not with a suggestion of themselves.
            buy.Owner.AddComponent<IIAPPurchaseHandler>();
        }

        return button;
    }

    public static SceneObject BuildSuggestion()
    {
        var root = WindowLook.PopUp<HardCurrencyPurchaseSuggestionWindow>(nameof(HardCurrencyPurchaseSuggestionWindow), 640f, out var window, out var panel);
        ScreenParts.Localize(WindowLook.TitleBand(panel, GemsTitleKey), GemsTitleKey);
        WindowLook.CloseButton(window, panel);
        // The missing amount reads as a sentence, too long for the title band.
        window.titleText = ScreenParts.Label(panel, "Needed", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 24f)), new Vector2(WindowLook.PopUpWidth - 80f, 110f), string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        var row = BuildItemRow(WindowLook.PopUpWidth - 60f, WindowLook.HardCurrency, suggestGems: false);
        var rowRect = row.RectTransform!;
        rowRect.SetParent(panel, worldPositionStays: false);
        rowRect.AnchoredPosition = new Vector2(0f, -(WindowLook.TitleBandHeight + 170f));
        window.itemView = row.GetComponent<HardCurrencyShopItemView>();
        window.itemsToSuggest = [.. GemPacks.Select(p => new SuggestedItem { amount = p.Gems, item = Link.Create<ShopItemLink>(p.Path) })];
        return root;
    }

    /// <summary>The gem packs the shop sells, smallest first, with the gems each grants: what a shortfall is offered.</summary>
    public static IReadOnlyList<(string Path, int Gems)> GemPacks { get; } =
        [("Shop/Items/GemsSmall", 100), ("Shop/Items/GemsMedium", 550), ("Shop/Items/GemsLarge", 1200)];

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
        // The amount takes the room from past the icon (with a gap, so a long price never touches it) to the rim.
        var amountRect = WindowLook.Rect(rt, "Amount", new Vector2(0.5f, 0.5f), new Vector2(AmountOffset, 0f), new Vector2(width - AmountInset, 60f));
        amountRect.Pivot = new Vector2(0.5f, 0.5f);
        var amount = WindowLook.Text(amountRect, string.Empty, WindowLook.ButtonLabelSize, Color.FromHex("#4A2300"), bold: true);
        amount.WordWrap = false;
        amount.Overflow = TextOverflow.Ellipsis;
        amountRect.Owner.AddComponent<ShrinkToFit>();
        amountRect.Owner.AddComponent<TMPTextWrapper>().text = amount;
        var placement = amountRect.Owner.AddComponent<PriceAmountPlacement>();
        placement.icon = iconRect.Owner;
        placement.offsetWithIcon = AmountOffset;

        var view = rt.Owner.AddComponent<PriceView>();
        view.priceText = new GenericText(amountRect.Owner);
        view.icon = new GenericImage(iconRect.Owner);
        var unaffordable = amountRect.Owner.AddComponent<UnaffordablePrice>();
        unaffordable.text = amount;
        view.cannotAffordState = new AffordableHandler(amountRect.Owner);
        if (withButton)
        {
            var button = WindowLook.PressFeedback(rt.Owner.AddComponent<ButtonWrapper>());
            button.TargetGraphic = image;
            view.buyButton = new GenericButton(rt.Owner);
            unaffordable.face = new AffordableHandler(rt.Owner);
        }
        else
        {
            unaffordable.image = image;
        }

        return view;
    }
}
