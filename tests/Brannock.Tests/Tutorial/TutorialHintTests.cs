/*
 * Plays the tutorial with a hint view on every step, so that what differs is whether a marker
 * gives the hint a place. Without one, a step gives way to "wait" after the timeout; with one, it
 * stays until the player acts. At 0.1 s a frame the 5 s timeout is 50 frames, and the frame counts
 * are chosen around that.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Views;
using Plinth.Tutorials;

namespace Brannock.Tests.Tutorial;

/// <summary>Every step with a hint view; markers placed by the test, a hint timeout of 5 s.</summary>
[Collection("Host")]
public sealed class TutorialHintTests : TutorialGameTest
{
    private ViewLink _hint = null!;

    public TutorialHintTests() => App.Views = MakeModule<ViewFactory>();

    /// <summary>
    /// Called once per step while MakeSteps runs; the template is declared on the first call and
    /// shared by the rest.
    /// </summary>
    protected override ViewLink StepHint(string field)
    {
        _hint ??= Content.Template<ViewLink>("Hints/Pointer", () =>
        {
            var hint = SceneObject.CreateRect("Pointer");
            hint.AddComponent<View>();
            return hint;
        });
        return _hint;
    }

    private TutorialStepView Marker(string field)
    {
        var marker = SceneObject.CreateRect("Marker " + field);
        // Kept inactive until its link is set, so the view first becomes active knowing its step.
        // Steps must exist, so call StartGame first.
        marker.SetActive(false);
        var view = marker.AddComponent<TutorialStepView>();
        view.tutorialStepLink = (TutorialStepLink)typeof(Brannock.Core.BrannTutorialConfig).GetField(field)!.GetValue(Steps)!;
        marker.SetActive(true);
        return view;
    }

    [Fact]
    public void A_step_whose_hint_has_no_place_lets_the_player_go_on_and_is_tried_again_at_the_next_start()
    {
        StartGame(hintTimeout: 5f);
        Frames(45);
        Assert.Equal("buyFactory", Current);

        // From 4.5 s to 5.5 s, across the timeout.
        Frames(10);

        Assert.Equal(("wait", "buyFactory"), (Current, Highest));
        Assert.True(Logged(LogLevel.Warning, "Tutorial/Steps/BuyFactory has no place on screen"));
        Play("buy0");
        Assert.Equal("produceWorkforce", Current);

        Tutorial.GoToStep(Steps.buyFactory);
        Assert.Equal("produceWorkforce", Current);

        RestartGame();
        Assert.Equal("produceWorkforce", Current);
        // Timeouts are not carried over in the save.
        Assert.Empty(Tutorial.TimedOutSteps);
    }

    [Fact]
    public void A_step_with_a_marker_keeps_its_hint_however_long_the_player_takes()
    {
        StartGame(hintTimeout: 5f);
        var marker = Marker("buyFactory");
        Frames(3);
        Assert.True(marker.IsShowing);

        Frames(100);

        Assert.Equal("buyFactory", Current);
        Assert.True(marker.IsShowing);
        Play("buy0");
        Frames(3);
        Assert.False(marker.IsShowing);
    }

    [Fact]
    public void Credits_flowing_in_on_the_upgrade_step_do_not_enter_it_again_nor_hold_off_its_hint_timeout()
    {
        StartGame(hintTimeout: 5f);
        Play("buy0");
        // Six seconds, longer than the timeout of the step before.
        Frames(60);
        Play("upgradable");
        Assert.Equal("upgradeFactory", Current);
        var entered = new List<string>();
        Tutorial.CurrentStep.OnValueChanged += _ => entered.Add(Current);

        // Every delivery changes the funds, and each change tells the tutorial the upgrade is affordable.
        for (var i = 0; i < 60; i++)
        {
            Gold.Value!.Add(new BigNumber(1));
            Frames(1);
        }

        // Sixty more frames with a change in each: had any change entered the step again, the list
        // would hold more than this one entry.
        Assert.Equal(["wait"], entered);
        Assert.True(Logged(LogLevel.Warning, "Tutorial/Steps/UpgradeFactory has no place on screen"));
    }
}
