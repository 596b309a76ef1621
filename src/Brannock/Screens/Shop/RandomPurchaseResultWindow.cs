/*
 * Plays the roll as a routine that hides the result, waits as long as the animation reports, then
 * reveals the reward. OnStartShowing starts the first roll, and the purchase handler attached in
 * Init starts another after each successful buy-again. Each roll reads the item's
 * lastRolledReward, so the draw has to come before the purchase. _rolling holds the running
 * routine, which lets a restart or hiding stop it.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// What a random reward gave: the roll plays (the close and buy-again buttons wait for it), then the reward's picture
/// and text stand. Buying again rolls first, as the shop row does, and a success rolls the animation again.
/// </summary>
public class RandomPurchaseResultWindow : WindowWithArgs<ShopItemLink>
{
    public RandomShopItemAnimationHandler itemRollAnimation = new();

    public BuyShopItemButton? buyAgainButton;

    public Image? itemIcon;

    public RichText? rewardText;

    private RandomRewardShopItem? _item;
    private RoutineHandle? _rolling;
    private bool _listening;

    public RandomRewardShopItem? Item => _item;

    /// <summary>Whether the roll animation is playing.</summary>
    public bool Rolling => _rolling != null;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        if (_listening || buyAgainButton == null)
        {
            return;
        }

        // Attached once per window: a second subscription would draw twice per tap and start the
        // roll twice per success.
        _listening = true;
        buyAgainButton.OnBeforePurchase += RandomRewardShopItemView.Roll;
        buyAgainButton.OnPurchased += result =>
        {
            if (result == TransactionResult.Success && IsShown)
            {
                StartRoll();
            }
        };
    }

    public override void OnStartShowing(ShopItemLink arguments)
    {
        // A null link or another kind of item leaves _item null, and the roll then ends with empty
        // text.
        _item = arguments?.Value as RandomRewardShopItem;
        if (arguments != null)
        {
            buyAgainButton?.SetUp(arguments);
        }

        // The roll flips through what the item can give.
        if (itemRollAnimation.HasValue && itemRollAnimation.Value is Brannock.Views.RandomAnimation roll && _item != null)
        {
            // Missing icons drop out and repeats collapse: icons A, B, A and null give A, B. Set
            // before StartRoll, which starts the animation.
            roll.animationSprites = _item.GetPossibleRewards().Select(r => r.Value?.Icon?.Value).OfType<Sprite>().Distinct().ToList();
        }

        StartRoll();
    }

    public override void OnStartHiding()
    {
        _rolling?.Stop();
        _rolling = null;
        base.OnStartHiding();
    }

    private void StartRoll()
    {
        _rolling?.Stop();
        // On an inactive object no routine starts, so picture, text and buttons stay as they were.
        _rolling = Owner.ActiveInHierarchy ? StartRoutine(Roll()) : null;
    }

    private IEnumerator Roll()
    {
        var reward = _item?.lastRolledReward?.Value;
        var icon = reward?.Icon ?? new SpriteLink();
        itemIcon?.Owner.SetActive(false);
        rewardText?.Owner.SetActive(false);
        var duration = 0f;
        if (itemRollAnimation.HasValue && itemRollAnimation.Value is { } animation)
        {
            itemRollAnimation.SetActive(true);
            animation.StartAnimation(icon, out duration);
        }

        SetCloseButtonActive(false);
        buyAgainButton?.Owner.SetActive(false);
        // Counts frame time down: 1.6 with frames of 0.5 goes 1.1, 0.6, 0.1, -0.4 and ends after
        // four frames. Without an animation it stays 0 and the reward appears with no wait.
        while (duration > 0f)
        {
            yield return null;
            duration -= Time.DeltaTime;
        }

        itemRollAnimation.SetActive(false);
        itemIcon.SetSpriteAsync(icon);
        itemIcon?.Owner.SetActive(true);
        if (rewardText != null)
        {
            rewardText.Text = reward == null ? string.Empty : AppLocalization.Current.GetText(reward.GetDescription());
            rewardText.Owner.SetActive(true);
        }

        buyAgainButton?.Owner.SetActive(true);
        SetCloseButtonActive(true);
        _rolling = null;
    }
}
