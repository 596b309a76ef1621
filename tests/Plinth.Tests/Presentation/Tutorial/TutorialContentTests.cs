/*
 * Checks how restricted content and step hints follow the tutorial's position. Every test calls
 * StartTutorial first, because that creates the step links, then builds restrictors or hint views
 * through the two helpers and moves the tutorial with Initialize, GoToStep and ForceComplete.
 * Restrictors answer to the highest order reached, while a hint view answers to the current step
 * alone. Hints are created asynchronously, so the tests run a few frames before they look at a new
 * one.
 */
using Engine;
using Plinth.Core;
using Plinth.Tutorials;

namespace Plinth.Tests.Presentation.Tutorial;

[Collection("Host")]
public sealed class TutorialContentTests : TutorialTest
{
    private TutorialContentRestrictor Restrictor(TutorialStepLink step, bool checkNatively = true)
    {
        // As a template would have it: the fields are set before the object first comes alive.
        var content = new SceneObject("Restricted " + step.GetPath());
        content.SetActive(false);
        var restrictor = content.AddComponent<TutorialContentRestrictor>();
        restrictor.tutorialStepLink = step;
        restrictor.checkNatively = checkNatively;
        content.SetActive(true);
        Frames();
        return restrictor;
    }

    private TutorialStepView StepView(TutorialStepLink step)
    {
        var marker = SceneObject.CreateRect("Marker " + step.GetPath());
        marker.SetActive(false);
        var view = marker.AddComponent<TutorialStepView>();
        view.tutorialStepLink = step;
        marker.SetActive(true);
        Frames();
        return view;
    }

    [Fact]
    public void Content_restricted_by_a_step_opens_at_the_change_after_reaching_it_and_at_the_next_start()
    {
        StartTutorial();
        var b = Restrictor(B);
        Tutorial.Initialize();
        Assert.False(b.Owner.ActiveSelf);

        Tutorial.GoToStep(A);
        // B is announced while the highest order is still 10 from A, so the content stays closed.
        // The next change, even one back to Wait, finds the order at 20 and opens it.
        Tutorial.GoToStep(B);
        Assert.False(b.Owner.ActiveSelf);

        Tutorial.GoToStep(Wait);
        Assert.True(b.Owner.ActiveSelf);

        // The save keeps B as the highest step, so Initialize after the restart begins at order 20
        // and the new restrictor opens without any step change.
        Application.Storage!.WriteSaveToDisk();
        RestartTutorial();
        var again = Restrictor(B);
        Tutorial.Initialize();

        Assert.True(again.Owner.ActiveSelf);
    }

    [Fact]
    public void Force_completion_opens_every_restricted_content_whatever_its_step_and_mode()
    {
        StartTutorial();
        var restrictors = new[] { Restrictor(A), Restrictor(C), Restrictor(Complete), Restrictor(C, checkNatively: false) };
        Tutorial.Initialize();
        // With checkNatively off the restrictor does not close its own object, so it is closed by
        // hand; otherwise the last assertion would prove nothing for it.
        restrictors[3].Owner.SetActive(false);
        Assert.All(restrictors, r => Assert.False(r.Owner.ActiveSelf));

        Tutorial.ForceComplete();

        Assert.All(restrictors, r => Assert.True(r.Owner.ActiveSelf));
    }

    [Fact]
    public void Content_its_owner_decides_on_is_never_changed_by_a_step_and_answers_from_the_order_reached()
    {
        StartTutorial();
        var owned = Restrictor(B, checkNatively: false);
        Tutorial.Initialize();
        var answers = new List<bool>();

        foreach (var step in new[] { A, B, C, Wait })
        {
            Tutorial.GoToStep(step);
            // Asked after GoToStep has returned, so the step just set already counts: the highest
            // order is 10, 20, 30 and, at Wait with its order of 0, still 30, against B's 20.
            answers.Add(owned.CanBeEnabled());
        }

        Assert.True(owned.Owner.ActiveSelf);
        Assert.Equal([false, true, true, true], answers);
    }

    [Fact]
    public void Content_made_after_the_tutorial_took_its_position_follows_it_at_once()
    {
        StartTutorial();
        Tutorial.Initialize();
        Tutorial.GoToStep(C);
        Tutorial.GoToStep(Wait);

        // The current step is Wait but the highest order is 30, so B (20) counts as reached and
        // Complete (1000) does not.
        var reached = Restrictor(B);
        var notReached = Restrictor(Complete);
        var marker = StepView(Wait);
        Frames(3);
        Assert.True(reached.Owner.ActiveSelf);
        Assert.False(notReached.Owner.ActiveSelf);
        Assert.True(marker.IsShowing);
    }

    [Fact]
    public void A_hint_is_made_once_shown_while_its_step_is_current_and_hidden_otherwise()
    {
        StartTutorial();
        var marker = StepView(A);
        var other = StepView(B);
        Tutorial.Initialize();
        var shown = new List<bool>();

        foreach (var step in new[] { A, Wait, A, B, A })
        {
            Tutorial.GoToStep(step);
            Frames(3);
            shown.Add(marker.IsShowing);
        }

        Assert.Equal([true, false, true, false, true], shown);
        // A was entered three times, yet there is one child: the hint is hidden and shown again,
        // not rebuilt.
        Assert.Single(marker.Transform.Children);
        var hint = marker.Transform.Children.Single();
        // Zero offsets put the hint's edges exactly on its anchors.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (((RectTransform)hint).OffsetMin, ((RectTransform)hint).OffsetMax));
        Assert.False(other.IsShowing);
    }

    [Fact]
    public void A_step_set_again_while_its_hint_is_being_made_does_not_make_a_second_and_a_stale_hint_stays_hidden()
    {
        StartTutorial();
        var marker = StepView(A);
        Tutorial.Initialize();

        // The three changes land in one frame, before the asynchronous creation can deliver.
        Tutorial.GoToStep(A);
        Tutorial.GoToStep(A);
        Tutorial.GoToStep(B);
        Frames(3);

        Assert.Single(marker.Transform.Children);
        Assert.False(marker.IsShowing);

        // No frames are run before the check: the hint exists by now, so the step change itself
        // must show it.
        Tutorial.GoToStep(A);
        Assert.True(marker.IsShowing);
    }
}
