/*
 * Builds the daily reward window in code and registers that builder with the asset store. Register
 * files Build under the address of DailyRewardWindow, and Build lays out the title, the grid of
 * days and the claim button, then hands the grid's ElementSet and the button to the window
 * component. BuildDay supplies the single card that the set uses as its element; the window fills
 * the cards in when it opens.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.DailyReward;

namespace Plinth.Utils.UI;

/// <summary>
/// The daily reward window's template in the window look: a pop-up with a title, the cycle as a grid of day cards
/// (the next gift framed in the primary colour, claimed ones dimmed under a check mark) and the claim button. It
/// lives at the singleton address of its class and is preloaded, so opening it is synchronous.
/// </summary>
public static class DailyRewardWindowTemplate
{
    public const string TitleKey = "#daily_reward_title";
    public const string Check = "\u2713";

    /// <summary>Every character the template writes itself, for a font that loads only the glyphs it is told of.</summary>
    public const string Characters = Check;

    /// <summary>
    /// Size of one day card, shared by the grid and the card itself. Four columns with three gaps
    /// of 20 take 4 * 180 + 3 * 20 = 780, the exact width of the Days area, and two rows take 2 *
    /// 250 + 24 = 524 of its 540 height. A change here has to be matched there.
    /// </summary>
    private static readonly Vector2 _cell = new(180f, 250f);

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(DailyRewardWindow).ToAddress(), Build, typeof(DailyRewardWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<DailyRewardWindow>(nameof(DailyRewardWindow), 900f, out var window, out var panel);
        var title = WindowLook.TitleBand(panel, TitleKey);
        // Ties the title to its localization key, in addition to the text the band was created
        // with.
        var localized = title.Owner.AddComponent<LocalizedText>();
        localized.key = TitleKey;
        localized.text = title;

        var days = WindowLook.Rect(panel, "Days", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(780f, 540f));
        var grid = days.Owner.AddComponent<GridLayoutGroup>();
        grid.CellSize = _cell;
        grid.Spacing = new Vector2(20f, 24f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = UIAlignment.Top;
        var set = days.Owner.AddComponent<ElementSet>();
        // The set gets one card as a template, not a card per day, because the length of the cycle
        // is known only from the config.
        set.element = SceneObject.CreateTemplate(BuildDay).GetComponent<DailyRewardItemView>();
        window.dailyRewardSet = set;

        // The window looks for a RichText below this button in WarmUp and switches it between
        // ClaimKey and ClaimedKey, so the label has to stay a child of the button.
        window.claimButton = WindowLook.PrimaryButton(panel, "Claim Button", DailyRewardWindow.ClaimKey, new Vector2(0.5f, 0f), new Vector2(0f, 64f), 460f, out _);
        return root;
    }

    private static SceneObject BuildDay()
    {
        var root = SceneObject.CreateRect("Day");
        var rt = root.RectTransform!;
        rt.SizeDelta = _cell;
        var view = root.AddComponent<DailyRewardItemView>();

        var available = WindowLook.Stretched(rt, "Available");
        WindowLook.Picture(available, WindowLook.BandSprite, WindowLook.Raised);
        // The frame of the current day is two pictures: a primary-coloured one reaching 6 units
        // past the card on each side, and an inner one inset by 10 that covers its middle, so a
        // 10-unit border stays visible.
        var current = WindowLook.Stretched(rt, "Current", new Vector2(-6f, -6f), new Vector2(6f, 6f));
        WindowLook.Picture(current, WindowLook.BandSprite, WindowLook.Primary);
        WindowLook.Picture(WindowLook.Stretched(current, "Inside", new Vector2(10f, 10f), new Vector2(-10f, -10f)), WindowLook.BandSprite, WindowLook.Raised);

        var day = WindowLook.Rect(rt, "Day Label", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(170f, 50f));
        // Starts empty because the window writes the day number when it opens.
        view.dayText = WindowLook.Text(day, string.Empty, WindowLook.SmallSize, WindowLook.BodyText, bold: true);
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(96f, 96f));
        icon.Pivot = new Vector2(0.5f, 0.5f);
        view.icon = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);
        var amount = WindowLook.Rect(rt, "Amount", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(170f, 56f));
        view.rewardAmountText = WindowLook.Text(amount, string.Empty, 40f, WindowLook.TitleText, bold: true);

        // Comes after the icon and the texts so that the half-transparent veil and its check mark
        // lie over them.
        var taken = WindowLook.Stretched(rt, "Taken");
        WindowLook.Picture(taken, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.45f));
        var mark = WindowLook.Rect(taken, "Check", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(110f, 110f));
        mark.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(mark, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(WindowLook.Stretched(mark, "Glyph", new Vector2(0f, 4f), Vector2.Zero), Check, 80f, WindowLook.TitleText, bold: true);

        // Gives the view one background object per state; each list holds the root of its group,
        // so the frame's inside and the check mark go with their parents.
        view.availableRewardBg = [available.Owner];
        view.currentRewardBg = [current.Owner];
        view.takenRewardBg = [taken.Owner];
        view.imagesToDim = [view.icon];
        return root;
    }
}
