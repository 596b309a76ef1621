/*
 * Checks the prestige window against a small fixed track: what it displays, when the buy button
 * answers true, and that closing answers false. Open puts a price and a reward into a Track, shows
 * the window with it and returns the list its answers go to. SetGold has to run before the window
 * is used where a test depends on the funds.
 */
using Brannock.Screens;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class PrestigeWindowTests : ScreensTest
{
    private (PrestigeWindow Window, List<bool> Answers) Open(long price = 500, RewardLink? reward = null)
    {
        var answers = new List<bool>();
        var track = new Track(GoldPrice.CloneWithAmount(new BigNumber(price)), reward ?? BoostTwenty);
        Manager.Show<PrestigeWindow, IPrestigeController, bool>(track).Done(answers.Add);
        Settle();
        return (Get<PrestigeWindow>(), answers);
    }

    private static void Buy(PrestigeWindow window) => ((ButtonWrapper)window.price!.buyButton.Value!).OnClick.Invoke();

    [Fact]
    public void The_window_shows_both_multipliers_the_levels_reached_the_reward_and_the_price()
    {
        SetGold(100);
        var (window, answers) = Open();

        Assert.Equal("#revenue_x:2,0", window.currentMultiplier!.Text);
        Assert.Equal("#revenue_x:2,5", window.nextMultiplier!.Text);
        // The bar and the text use the level of the next prestige, not the current one: 2 of 5
        // gives 0.4, where the current level 1 would give 0.2.
        Assert.Equal(0.4f, window.prestigeProgress!.barImage!.FillAmount, 3);
        Assert.Equal("2/5", window.prestigeProgress.amountText!.Value!.Text);
        Assert.Equal("+#gold_reward:2K", window.rewardTxt!.Text);
        Assert.True(window.rewardHolder!.ActiveSelf);
        Assert.Equal("500", window.price!.priceText.Value!.Text);
        Assert.Empty(answers);
    }

    [Fact]
    public void A_level_without_a_reward_shows_no_reward_row()
    {
        // An empty reward link takes the place of the default, and both the row and its text must
        // then be blank.
        var (window, _) = Open(reward: new RewardLink());

        Assert.False(window.rewardHolder!.ActiveSelf);
        Assert.Equal(string.Empty, window.rewardTxt!.Text);
    }

    /// <summary>
    /// The two cases sit on the boundary of the default price of 500: an equal amount is enough,
    /// one less is not.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Buying_answers_yes_only_when_the_funds_cover_the_price(long gold, bool affordable)
    {
        SetGold(gold);
        var (window, answers) = Open();
        Buy(window);
        Settle();

        Assert.Equal(affordable ? [true] : [], answers);
        // With too little gold the window stays open, a pop-up appears and no answer is given, so
        // the player can still choose.
        Assert.Equal(!affordable, window.IsShown);
        Assert.Equal(!affordable, Get<PopUpMessage>().IsShown);
        // The gold is unchanged even after a yes: the window answers but does not take the price
        // itself.
        Assert.Equal(gold, (long)GoldFunds.Amount.Value.Value);
    }

    [Fact]
    public void Closing_answers_no()
    {
        SetGold(1_000);
        var (window, answers) = Open();
        window.closeButton!.OnClick.Invoke();
        Settle();

        Assert.Equal([false], answers);
        Assert.False(window.IsShown);
    }

    /// <summary>A track of five levels, at its second.</summary>
    private sealed class Track(PriceLink price, RewardLink reward) : IPrestigeController
    {
        private readonly StatefulEvent<bool> _available = new(true);

        public event Action OnPrestigeChanged = static () => { };

        public IStatefulEvent<bool> IsAvailable => _available;

        /// <summary>
        /// The next level carries multiplier 2.5 and the price and reward under test, while the
        /// current one below has multiplier 2 and no price, which gives the window two distinct
        /// values to show.
        /// </summary>
        public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige() => (2.5f, price, 2, reward);

        public (float multiplier, PriceLink? price, int level) GetCurrentPrestige() => (2f, null, 1);

        public int GetMaxLevel() => 5;

        public IPromise<bool> UpgradePrestige()
        {
            // Listeners hear of the change before the caller receives its promise, which is
            // already resolved.
            OnPrestigeChanged();
            return Promise<bool>.Resolved(true);
        }

        public bool ShouldBeShown() => true;
    }
}
