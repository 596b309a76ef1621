/*
 * Tests the button that shows a station's level and marks when an upgrade is affordable.
 * MakeButton wires the views by hand, Init binds the button to a station, and the tests then
 * change gold or level and read the label and mark with no frames in between. The label shows the
 * stored level plus one, so level 6 reads 7.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class UpgradeButtonTests : ScreensTest
{
    private static UpgradeButton MakeButton()
    {
        var root = SceneObject.CreateRect("Upgrade Button");
        var button = root.AddComponent<UpgradeButton>();
        button.levelText = SceneObject.CreateRect("Level").AddComponent<Engine.UI.RichText>();
        button.upgradeAvailableState = new SceneObject("Available");
        return button;
    }

    [Fact]
    public void The_button_shows_the_displayed_level_and_the_mark_while_one_level_is_affordable()
    {
        SetGold(5);
        var station = Station(level: 6);
        var button = MakeButton();
        button.Init(station);

        Assert.Equal("#lvl:7", button.levelText!.Text);
        Assert.False(button.upgradeAvailableState!.ActiveSelf);
        // Five plus five makes the ten gold that one level costs. The level-up below uses it up,
        // so the mark goes out again.
        GoldFunds.Add(new BigNumber(5));
        Assert.True(button.upgradeAvailableState.ActiveSelf);

        station.UpgradeController.LevelUp(1);
        Assert.Equal("#lvl:8", button.levelText.Text);
        Assert.False(button.upgradeAvailableState.ActiveSelf);
    }

    [Fact]
    public void A_second_init_lets_go_of_the_first_station()
    {
        SetGold(0);
        var first = Station(level: 1);
        var second = Station(level: 11);
        var button = MakeButton();
        button.Init(first);
        button.Init(second);

        SetGold(1_000);
        // The first station rises to stored level 2; a button still bound to it would now read 3
        // instead of 12.
        first.UpgradeController.LevelUp(1);
        Assert.Equal("#lvl:12", button.levelText!.Text);
        Assert.True(button.upgradeAvailableState!.ActiveSelf);

        // The second station at its last level: the first one's funds coming and going no longer reach the mark.
        second.UpgradeController.LevelUp(8);
        Assert.False(button.upgradeAvailableState.ActiveSelf);
        SetGold(0);
        // Dropping to zero and back makes the first station's availability change, which a
        // leftover subscription would pass on to the mark.
        SetGold(1_000);
        Assert.True(first.UpgradeController.UpgradeAvailable.Value);
        Assert.False(button.upgradeAvailableState.ActiveSelf);
        Assert.Same(second, button.Upgradable);
    }

    [Fact]
    public void A_tap_opens_the_upgrade_window_for_its_station()
    {
        SetGold(100);
        var station = Station(level: 2);
        var button = MakeButton();
        button.Init(station);

        // MakeButton adds no Physics2DButton, so it must have come with UpgradeButton.
        button.Owner.GetComponent<Physics2DButton>()!.OnClick(default);
        Settle();

        var window = Manager.GetWindowStack().OfType<UpgradeWindow>().Single();
        Assert.Same(station, window.Target);
        Assert.True(window.IsShown);
    }
}
