/*
 * Tests the upgrade window: what it shows for a chosen number of levels, when it offers buying or
 * an ad, and how it follows funds and station changes. Open shows the window for a station and
 * waits until it is up, Choose picks a level count, and tests then press buttons or change gold
 * and read the views back. A level costs ten gold, the label shows the stored level plus one, and
 * the last stored level is 19. The switchers hold fixed counts except the last, which selects the
 * maximum.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class UpgradeWindowTests : ScreensTest
{
    /// <summary>
    /// Settle must come before ValueOf, because the promise has its value only once the show has
    /// completed.
    /// </summary>
    private UpgradeWindow Open(TestStation station)
    {
        var shown = Manager.Show<UpgradeWindow, UpgradeWindow.Args>(new UpgradeWindow.Args { upgradable = station });
        Settle();
        return ValueOf(shown);
    }

    /// <summary>
    /// Passes null event data, so the switcher's click handler must not read it.
    /// </summary>
    private static void Choose(UpgradeWindow window, int index) => window.upgradeCountSwitchers[index].OnPointerClick(null!);

    private static bool Shown(Component? component) => component!.Owner.ActiveSelf;

    [Fact]
    public void A_fixed_choice_shows_the_level_price_boost_progress_stats_and_next_reward()
    {
        SetGold(1_000);
        var window = Open(Station(level: 14));

        Assert.Equal("#smelter", window.upgradableNameText!.Text);
        Assert.Equal("#level:15", window.levelText!.Text);
        Assert.Equal(1, window.CurrentUpgradesCount);
        Assert.Equal("10", window.upgradePriceText!.Text);
        Assert.Equal("#nextboostat:20", window.nextBoostLevelText!.Text);
        Assert.Equal("#levelup:1", window.upgradeLevelsAmountText!.Text);

        // Displayed level 15 between the boosts at 10 and 20: half way now, 70 % after three levels (1 - (20 - 17) / 10).
        Choose(window, 0);
        // Replaces the switcher's own amount before it is chosen, so the choice below uses 3.
        window.upgradeCountSwitchers[1].amount = 3;
        Choose(window, 1);
        Assert.Equal(0.5f, window.boostProgressBar!.FillAmount, 3);
        // Three levels lead from displayed 15 to 18, so the preview bar stands at 1 - (20 - 18) /
        // 10 = 0.8.
        Assert.Equal(0.8f, window.nextBoostProgressBar!.FillAmount, 3);
        Assert.Equal("30", window.upgradePriceText.Text);
        Assert.Equal("#levelup:3", window.upgradeLevelsAmountText.Text);
        Assert.True(Shown(window.rewardIcon));
        Assert.Same(BoostTwenty, window.rewardIcon!.Value);
        Assert.Equal("x2K", window.rewardIcon.amountText!.Text);
        // The stat row starts from the stored level 14, not from the 15 on the label.
        Assert.Equal(["14"], window.upgradeStatsSet!.GetActiveElements<DeltaInfo>().Select(r => r.baseValueText!.Text));
        Assert.Equal(["+3"], window.upgradeStatsSet.GetActiveElements<DeltaInfo>().Select(r => r.deltaValueText!.Text));
        Assert.False(window.upgradeCountSwitchers[0].activeIcon!.ActiveSelf);
        Assert.True(window.upgradeCountSwitchers[1].activeIcon!.ActiveSelf);
        Assert.True(Shown(window.upgradeButton) && window.upgradeButton!.Interactable);
        Assert.False(Shown(window.upgradeForAdsButton));
        Assert.Equal(Color.White, window.upgradeButton.TargetGraphic!.Color);
    }

    [Fact]
    public void At_a_boost_level_the_next_boost_is_the_following_one_and_the_reward_the_one_just_reached()
    {
        // Stored level 9 is displayed as 10, itself a boost level. The text looks strictly past it
        // to 20, while the reward still includes it; at 15 both pointed to 20.
        SetGold(1_000);
        var window = Open(Station(level: 9));

        Assert.Equal("#level:10", window.levelText!.Text);
        Assert.Equal("#nextboostat:20", window.nextBoostLevelText!.Text);
        Assert.Same(BoostTen, window.rewardIcon!.Value);
    }

    [Fact]
    public void At_the_last_level_both_texts_read_max_the_bars_are_full_and_nothing_can_be_bought()
    {
        // With ads available and plenty of gold, only the last level can be the reason that
        // neither button offers an upgrade.
        AddAds();
        SetGold(1_000);
        var window = Open(Station(level: 19));

        Assert.Equal(("#max", "#max"), (window.nextBoostLevelText!.Text, window.upgradeLevelsAmountText!.Text));
        Assert.Equal((1f, 1f), (window.boostProgressBar!.FillAmount, window.nextBoostProgressBar!.FillAmount));
        Assert.False(Shown(window.rewardIcon));
        Assert.True(Shown(window.upgradeButton));
        Assert.False(window.upgradeButton!.Interactable);
        Assert.False(Shown(window.upgradeForAdsButton));
        // The price keeps its normal colour: being at the last level is not the same as lacking
        // funds.
        Assert.Equal(Color.White, window.upgradePriceText!.Color);
    }

    [Theory]
    [InlineData(15, 10, 4)]
    [InlineData(0, 1, 1)]
    public void A_fixed_choice_beyond_the_last_level_prices_and_buys_only_the_levels_left(long level, long choice, long expected)
    {
        SetGold(1_000);
        var station = Station(level);
        var window = Open(station);
        window.upgradeCountSwitchers[1].amount = choice;
        Choose(window, 1);

        Assert.Equal(expected, window.CurrentUpgradesCount);
        Assert.Equal((expected * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), window.upgradePriceText!.Text);
        window.upgradeButton!.OnClick.Invoke();
        Assert.Equal(level + expected, station.Record.level);
        Assert.Equal(1_000 - (expected * 10), (long)GoldFunds.Amount.Value.Value);
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(30, 2, true)]
    [InlineData(35, 3, true)]
    public void The_maximum_choice_counts_the_levels_that_leave_funds_above_zero_and_at_least_one(long gold, long expected, bool affordable)
    {
        SetGold(gold);
        // Without ad upgrades the buy button stays visible when funds are short, so its tint can
        // be checked.
        var window = Open(Station(level: 3, adUpgrades: false));
        Choose(window, window.upgradeCountSwitchers.Length - 1);

        Assert.True(window.UpgradeForMaxLevels);
        Assert.Equal(expected, window.CurrentUpgradesCount);
        Assert.Equal("#levelup:" + expected, window.upgradeLevelsAmountText!.Text);
        Assert.True(Shown(window.upgradeButton));
        Assert.Equal(affordable ? Color.White : UpgradeWindow.Greyed, window.upgradeButton!.TargetGraphic!.Color);
    }

    [Fact]
    public void One_level_out_of_reach_offers_the_ad_in_place_of_the_buy_button_until_funds_arrive()
    {
        AddAds();
        // Half the price of one level; the five added later reach exactly ten, which is enough to
        // bring the buy button back.
        SetGold(5);
        var window = Open(Station(level: 3));

        Assert.False(Shown(window.upgradeButton));
        Assert.True(Shown(window.upgradeForAdsButton));
        Assert.Equal(UpgradeWindow.UnaffordablePrice, window.upgradePriceText!.Color);
        Assert.Equal("#levelup:5", window.upgradeLevelsForAdsAmountText!.Text);

        GoldFunds.Add(new BigNumber(5));
        Assert.True(Shown(window.upgradeButton));
        Assert.False(Shown(window.upgradeForAdsButton));
        Assert.Equal(Color.White, window.upgradePriceText.Color);
    }

    [Fact]
    public void Without_an_ads_module_or_ad_upgrades_the_buy_button_stays_and_greys()
    {
        SetGold(5);
        // Same gold and level as in the ad test, but AddAds is not called, so the missing module
        // alone keeps the buy button in place.
        var window = Open(Station(level: 3));

        Assert.True(Shown(window.upgradeButton));
        Assert.False(Shown(window.upgradeForAdsButton));
        Assert.Equal(UpgradeWindow.Greyed, window.upgradeButton!.TargetGraphic!.Color);
    }

    [Fact]
    public void Buying_without_the_funds_shows_the_toast_and_changes_nothing()
    {
        SetGold(25);
        var station = Station(level: 3, adUpgrades: false);
        var window = Open(station);
        // Three levels cost 30 against 25 gold. The purchase must fail as a whole and not buy the
        // two levels the gold would cover.
        window.upgradeCountSwitchers[1].amount = 3;
        Choose(window, 1);

        window.upgradeButton!.OnClick.Invoke();
        Settle();
        Assert.True(Get<PopUpMessage>().IsShown);
        Assert.Equal("#nogold", Get<PopUpMessage>().messageText!.Text);
        Assert.Equal(3, station.Record.level);
        Assert.Equal(25, (long)GoldFunds.Amount.Value.Value);

        // A single level is within reach, so the same button now works and leaves 15.
        Choose(window, 0);
        window.upgradeButton.OnClick.Invoke();
        Assert.Equal(4, station.Record.level);
        Assert.Equal("#level:5", window.levelText!.Text);
        Assert.Equal("15", GoldFunds.Amount.Value.ToString());
    }

    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 3)]
    public void The_ad_gives_its_levels_only_when_watched(bool watched, long expectedLevel)
    {
        var ads = AddAds();
        // No gold at all, so any level gained can only come from the ad: watched, it gives five,
        // from 3 to 8.
        SetGold(0);
        var station = Station(level: 3);
        var window = Open(station);

        window.upgradeForAdsButton!.OnClick.Invoke();
        Assert.Equal(["#smelter"], ads.Placements);
        // The ad stays pending until this point, so the test decides its outcome after the tap.
        ads.Show.Resolve(watched);

        Assert.Equal(expectedLevel, station.Record.level);
        Assert.Equal("#level:" + (expectedLevel + 1), window.levelText!.Text);
    }

    [Fact]
    public void The_choice_survives_another_station_and_a_hidden_window_stops_following_the_funds()
    {
        SetGold(1_000);
        var window = Open(Station(level: 1));
        Choose(window, 1);
        window.Hide();
        Settle();

        var second = Station(level: 5);
        Assert.Same(window, Open(second));
        Assert.Same(second, window.Target);
        // The second switcher's own amount is 10. From level 5 that fits below 19, so the count is
        // not cut and really shows the kept choice.
        Assert.Equal(10, window.CurrentUpgradesCount);
        Assert.True(window.upgradeCountSwitchers[1].activeIcon!.ActiveSelf);

        window.Hide();
        Settle();
        // A marker text: a window still listening to the funds would overwrite it with the level
        // when gold is added.
        window.levelText!.Text = "hidden";
        GoldFunds.Add(new BigNumber(1));
        Assert.Equal("hidden", window.levelText.Text);
    }

    [Fact]
    public void A_change_of_funds_rewrites_states_without_laying_the_stats_out_again()
    {
        SetGold(5);
        var window = Open(Station(level: 3, adUpgrades: false));
        var layouts = window.StatLayouts;
        var row = window.upgradeStatsSet!.GetActiveElements<DeltaInfo>().Single();

        GoldFunds.Add(new BigNumber(100));
        // From 5 to 105 gold the button becomes affordable, yet the fixed count is unchanged, so
        // the stat row must be the same object and not a rebuilt one.
        Assert.Equal(layouts, window.StatLayouts);
        Assert.Same(row, window.upgradeStatsSet.GetActiveElements<DeltaInfo>().Single());
        Assert.Equal(Color.White, window.upgradeButton!.TargetGraphic!.Color);

        // The maximum choice follows the funds with its count, and so with its rows.
        Choose(window, window.upgradeCountSwitchers.Length - 1);
        // Read again after the choice, so that a layout caused by choosing is not counted. Going
        // from 105 to 155 gold raises the maximum from 10 to 15 levels, which must cost exactly
        // one layout.
        layouts = window.StatLayouts;
        GoldFunds.Add(new BigNumber(50));
        Assert.Equal(layouts + 1, window.StatLayouts);
    }
}
