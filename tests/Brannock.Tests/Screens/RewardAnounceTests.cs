/*
 * Checks how the reward window steps through its rewards. A tap during a reward's growth completes
 * the growth, a tap on a grown reward moves on, and once the rewards are used up a further tap
 * closes the window. The tests count frames to land inside or after the growth, with Open and Tap
 * letting the window settle before anything is asserted.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class RewardAnounceTests : ScreensTest
{
    private RewardAnounceWindow Open(params RewardLink[] rewards)
    {
        var shown = Manager.Show<RewardAnounceWindow, IEnumerable<RewardLink>>(rewards);
        Settle();
        return ValueOf(shown);
    }

    /// <summary>
    /// Calls the handler directly, so no hit testing is involved and no pointer event is needed.
    /// </summary>
    private void Tap(RewardAnounceWindow window)
    {
        window.OnPointerDown(null!);
        Frames(1);
        Settle();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Rewards_left_to_grow_take_one_tap_each_and_one_more_to_close(int count)
    {
        // Neighbouring rewards differ, so the icon check can tell a step from a standstill. A
        // count of 3 gives ten, twenty, ten and takes four taps; a count of 0 closes on the first.
        var rewards = Enumerable.Range(0, count).Select(i => i % 2 == 0 ? BoostTen : BoostTwenty).ToArray();
        var window = Open(rewards);
        for (var i = 0; i < count; i++)
        {
            Frames(12);
            Assert.Same(rewards[i], window.icon!.Value);
            Tap(window);
            Assert.True(window.IsShown);
        }

        Frames(12);
        Tap(window);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void A_tap_while_a_reward_grows_finishes_it_at_full_size_and_one_more_moves_on()
    {
        var window = Open(BoostTen, BoostTwenty);
        // Three frames leave the growth unfinished, where the theory above waits 12. The scale
        // check proves that the next tap lands in the middle of it.
        Frames(3);
        Assert.NotEqual(1f, window.animatedContainer!.LocalScale.X, 3);

        Tap(window);
        Assert.Equal(System.Numerics.Vector3.One, window.animatedContainer.LocalScale);
        Assert.Same(BoostTen, window.icon!.Value);

        Tap(window);
        Assert.Same(BoostTwenty, window.icon.Value);
        Assert.True(window.IsShown);
    }

    [Fact]
    public void The_reward_shows_its_amount_with_its_sign_and_its_description()
    {
        var window = Open(BoostTwenty);
        Assert.Equal("+2K", window.icon!.amountText!.Text);
        Assert.Equal("#gold_reward:2K", window.icon.descText!.Text);

        // With both sign flags on, the x wins: 100 reads "x100", without a plus.
        var element = SceneObject.CreateRect("Row").AddComponent<RewardIcon>();
        element.amountText = SceneObject.CreateRect("Amount").AddComponent<Engine.UI.RichText>();
        element.insertPlusSign = true;
        element.insertXSign = true;
        element.SetUp(BoostTen);
        Assert.Equal("x100", element.amountText.Text);
    }
}
