/*
 * Builds scene objects in code: three kinds of shop row and the pop-up for a random reward's
 * result. Each row starts from ShopWindowsTemplate.Row, which makes the frame, title and buy
 * button, and then adds its own parts and assigns them to the view's fields. Texts that depend on
 * the item start empty, while fixed captions are bound to their keys.
 * ShopWindowsTemplate.BuildShop passes the instant income and random reward builders to its
 * sections as row templates; the pop-up is reached through the address that Register gives it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;
using Brannock.Views;

namespace Brannock.Screens;

/// <summary>
/// The rows of the other kinds of shop item, for sections whose content sells them (instant income, a random reward, a
/// subscription's daily bonus), and the window that shows what a random reward gave.
/// </summary>
public static class ShopItemRowsTemplate
{
    public const string ResultTitleKey = "#random_reward_result";
    public const string BuyAgainKey = "#buy_again";
    public const string ClaimKey = "#claim";
    public const string NextBonusKey = "#next_bonus_in";
    public const float SubscriptionHeight = 420f;

    /// <summary>The keys the templates show, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } = [ResultTitleKey, BuyAgainKey, NextBonusKey, SubscriptionView.WeeklyKey];

    /// <summary>
    /// Ties the pop-up's builder to the address derived from its class. The rows are not
    /// registered, so a section needs its row builder handed to it.
    /// </summary>
    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(RandomPurchaseResultWindow).ToAddress(), BuildRandomResult, typeof(RandomPurchaseResultWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildInstantSoftCurrencyRow(float width)
    {
        var root = ShopWindowsTemplate.Row<InstantSoftCurrencyShopItemView>(width, suggestGems: true, out var view, out var rt);
        view.iconImage = ScreenParts.Icon(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 140f);
        // The room between the icon and the buy button: a row 936 wide leaves 936 - 190 - 400 =
        // 346.
        var textWidth = ShopWindowsTemplate.RowTextWidth(width);
        // Under the title: the coin, what the pack pays now (its widest part) and, at the end, the income time it is.
        const float DurationWidth = 96f;
        var currency = WindowLook.Rect(rt, "Currency", new Vector2(0f, 1f), new Vector2(190f, -104f), new Vector2(56f, 56f));
        view.currencyIcon = WindowLook.Picture(currency, WindowLook.RoundSprite, Color.White, sliced: false);
        // Of those 346 units the coin and its gap take 66 and the duration 96, so the amount gets
        // 184. It starts at 256 and ends at 440, which is where the duration begins; change one
        // width and the others must follow.
        view.amountText = ScreenParts.Label(rt, "Amount", new Vector2(0f, 1f), new Vector2(256f, -96f), new Vector2(textWidth - 66f - DurationWidth, 70f), string.Empty, WindowLook.SectionSize, WindowLook.SoftCurrency, UIAlignment.Left, bold: true);
        ScreenParts.FitOneLine(view.amountText);
        view.durationText = ScreenParts.Label(rt, "Duration", new Vector2(0f, 1f), new Vector2(190f + textWidth - DurationWidth, -96f), new Vector2(DurationWidth, 70f), string.Empty, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Right);
        ScreenParts.FitOneLine(view.durationText);
        return root;
    }

    public static SceneObject BuildRandomRewardRow(float width)
    {
        var root = ShopWindowsTemplate.Row<RandomRewardShopItemView>(width, suggestGems: true, out var view, out var rt);
        view.iconImage = ScreenParts.Icon(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 140f);
        // Starts 92 below the top and is 90 tall, so it ends at 182 inside the row's 200; text
        // that wraps past that height has no room left.
        view.descText = ScreenParts.Label(rt, "Description", new Vector2(0f, 1f), new Vector2(190f, -92f), new Vector2(ShopWindowsTemplate.RowTextWidth(width), 90f), string.Empty, WindowLook.SmallSize, WindowLook.BodyText, UIAlignment.Left);
        view.descText.WordWrap = true;
        return root;
    }

    /// <summary>A subscription card: a coloured header with its picture, the week's total, and the bonus to claim or the time to the next one.</summary>
    public static SceneObject BuildSubscriptionRow(float width)
    {
        var root = ShopWindowsTemplate.Row<SubscriptionView>(width, suggestGems: false, out var view, out var rt);
        // Row set both the rectangle and the preferred height to 200. Both are replaced, because a
        // column that controls its children's height, as the shop's do, goes by the LayoutElement
        // and not by SizeDelta.
        rt.SizeDelta = new Vector2(width, SubscriptionHeight);
        root.GetComponent<LayoutElement>()!.PreferredHeight = SubscriptionHeight;
        var header = WindowLook.Rect(rt, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 110f));
        view.headerImage = WindowLook.Picture(header, WindowLook.BandSprite, Color.White);
        // Row made the title before the header existed, and later siblings draw on top, so without
        // this move the header band would cover the title.
        view.titleText!.Transform.SetAsLastSibling();
        view.mainIcon = ScreenParts.Icon(rt, "Picture", new Vector2(0f, 1f), new Vector2(24f, -130f), 160f);
        // The texts start at 210, right of the 160 wide picture, so a card 936 wide gives them 692
        // and they end at 902.
        var textWidth = width - 220f - 24f;
        view.rewardDesc = ScreenParts.Label(rt, "Reward", new Vector2(0f, 1f), new Vector2(210f, -130f), new Vector2(textWidth, 56f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        view.weeklyDeliveryAmountText = ScreenParts.Label(rt, "Weekly", new Vector2(0f, 1f), new Vector2(210f, -190f), new Vector2(textWidth, 50f), string.Empty, WindowLook.SmallSize, WindowLook.HardCurrency, UIAlignment.Left, bold: true);

        // Leaves the right side to the two buttons: on a card 936 wide it spans 24 to 540, and the
        // buttons, 360 wide and 24 from the edge, start at 552.
        var gathered = WindowLook.Rect(rt, "Gathered", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(width - 420f, 130f));
        view.accumulatedRewardRoot = gathered.Owner;
        view.amountToClaimText = ScreenParts.Label(gathered, "Amount", new Vector2(0f, 1f), Vector2.Zero, new Vector2(width - 440f, 64f), string.Empty, WindowLook.SectionSize, WindowLook.SoftCurrency, UIAlignment.Left, bold: true);
        // Sits at the bottom of the 130 tall block: the amount takes the top 64 and this 56, so 10
        // remain between them.
        var timer = WindowLook.Rect(gathered, "Timer", new Vector2(0f, 0f), Vector2.Zero, new Vector2(width - 440f, 56f));
        view.timerRoot = timer.Owner;
        var next = ScreenParts.Label(timer, "Next", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(220f, 50f), NextBonusKey, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Left);
        ScreenLook.Localized(next, NextBonusKey);
        view.timeTillNextClaimText = ScreenParts.Label(timer, "Countdown", new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(200f, 50f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        view.claimButton = ScreenParts.SmallButton(rt, "Claim", ClaimKey, new Vector2(1f, 0f), new Vector2(-24f, 170f), 360f, primary: false);
        // Row centres the buy button vertically on the right edge. Anchors and pivot all move to
        // the bottom right corner, so the position set next is measured from there and the button
        // lies under the claim button.
        view.buyButton!.Owner.RectTransform!.AnchorMin = view.buyButton.Owner.RectTransform.AnchorMax = view.buyButton.Owner.RectTransform.Pivot = new Vector2(1f, 0f);
        view.buyButton.Owner.RectTransform.AnchoredPosition = new Vector2(-24f, 24f);
        view.titleText.Color = WindowLook.SpaceDeep;
        return root;
    }

    /// <summary>
    /// Lays the pop-up out from both ends: title, glow with the reward, and reward text hang from
    /// the top, while the buy again button and its caption stand on the bottom.
    /// </summary>
    public static SceneObject BuildRandomResult()
    {
        var root = WindowLook.PopUp<RandomPurchaseResultWindow>(nameof(RandomPurchaseResultWindow), 1000f, out var window, out var panel);
        ScreenLook.Localized(WindowLook.TitleBand(panel, ResultTitleKey), ResultTitleKey);
        WindowLook.CloseButton(window, panel);
        // Covers 190 to 550 below the panel's top, which leaves 30 before the reward text at 580.
        var glow = WindowLook.Rect(panel, "Glow", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(360f, 360f));
        WindowLook.Picture(glow, WindowLook.RoundSprite, WindowLook.SoftCurrency.WithAlpha(0.25f), sliced: false);
        window.itemIcon = ScreenParts.Icon(glow, "Reward", new Vector2(0.5f, 0.5f), Vector2.Zero, 260f);
        // Same centre and size as the reward icon, so the picture does not jump when one takes the
        // other's place.
        var rolling = WindowLook.Rect(glow, "Roll", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 260f));
        var roll = rolling.Owner.AddComponent<RandomAnimation>();
        // The cast throws if Icon ever returns another kind of Image.
        roll.image = (ImageWrapper)ScreenParts.Icon(rolling, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, 260f);

        // Quick flips that slow to a third of a second, the picture shrinking a little as it spins and popping up
        // on the reward it stops at.
        roll.duration = 2.2f;
        roll.rollCurve = AnimationCurve.Linear(0f, 0.25f, 1f, 1.6f);
        // Dips to 0.85, creeps up to 0.9, peaks at 1.2 and ends at 1, so the picture finishes at
        // its full size.
        roll.scaleCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 0.85f), new Keyframe(0.85f, 0.9f), new Keyframe(0.93f, 1.2f), new Keyframe(1f, 1f));
        // The window gets the object and not the component, so RandomAnimation has to stay on this
        // same object.
        window.itemRollAnimation.SceneObject = rolling.Owner;
        // Hidden at first, since it is a later sibling of the reward icon and would draw over it.
        rolling.Owner.SetActive(false);
        window.rewardText = ScreenParts.Label(panel, "Reward Text", new Vector2(0.5f, 1f), new Vector2(0f, -580f), new Vector2(WindowLook.PopUpWidth - 80f, 80f), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        window.buyAgainButton = ShopWindowsTemplate.BuyButton(panel, "Buy Again", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 520f, suggestGems: true);
        var again = ScreenParts.Label(panel, "Buy Again Label", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 50f), BuyAgainKey, WindowLook.SmallSize, WindowLook.HintText);
        ScreenLook.Localized(again, BuyAgainKey);
        return root;
    }
}
