/*
 * Checks the tutorial controller's bookkeeping: the current step, the highest order reached,
 * completion, the order of its notifications and the saved record. The current step may move back
 * while the highest order only rises, and the record keeps its own highest step and completed
 * flag. The tests read these through ScriptedTutorial and never call Initialize, so the highest
 * order starts at 0 even after a restart with a filled record.
 */
using Plinth.Core;
using Plinth.Tutorials;

namespace Plinth.Tests.Presentation.Tutorial;

[Collection("Host")]
public sealed class TutorialControllerTests : TutorialTest
{
    /// <summary>
    /// Steps passed to <c>GoToStep</c> in turn ("!" forces completion) and then: the current step, the highest order,
    /// completion, and whether B is completed with and without itself.
    /// </summary>
    [Theory]
    [InlineData("", null, 0, false, false, false)]
    [InlineData("A", "A", 10, false, false, false)]
    [InlineData("A B", "B", 20, false, true, false)]
    [InlineData("A B C", "C", 30, false, true, true)]
    [InlineData("C B", "B", 30, false, true, true)]
    [InlineData("A B Wait", "Wait", 20, false, true, false)]
    [InlineData("A C A", "A", 30, false, true, true)]
    [InlineData("A Complete", "Complete", 10, true, false, false)]
    [InlineData("A Complete C", "Complete", 10, true, false, false)]
    [InlineData("B !", "Complete", 20, true, true, false)]
    [InlineData("B ! C A", "Complete", 20, true, true, false)]
    [InlineData("! A", "Complete", 0, true, false, false)]
    public void Steps_move_the_current_step_and_raise_the_highest_order_only_upwards(
        string moves, string? current, int highest, bool completed, bool bWithItself, bool bWithout)
    {
        // B has order 20, so it is completed with itself from a highest order of 20, and without
        // itself only above 20: "A B" gives true and false, "A B C" reaches 30 and gives true
        // twice. Complete does not raise the highest order, so "A Complete" stays at 10, and steps
        // set after completion are ignored.
        StartTutorial();

        // Dropping empty entries lets the row without moves run the loop zero times.
        foreach (var move in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (move == "!")
            {
                Tutorial.ForceComplete();
            }
            else
            {
                Tutorial.GoToStep(Step(move));
            }
        }

        // Step throws on an unknown name, so the row without a current step has to bypass it.
        Assert.Equal(current == null ? null : Step(current), Tutorial.CurrentStep.Value);
        Assert.Equal(highest, Tutorial.HighestOrder);
        Assert.Equal(completed, Tutorial.IsTutorialCompleted());
        Assert.Equal(bWithItself, Tutorial.IsStepCompleted(B, true));
        Assert.Equal(bWithout, Tutorial.IsStepCompleted(B, false));
        // A step passed earlier is not active; before the first move none of the five is.
        Assert.All(new[] { "Wait", "A", "B", "C", "Complete" }, s => Assert.Equal(s == current, Tutorial.IsStepActive(Step(s))));
    }

    [Fact]
    public void A_listener_of_the_step_change_still_hears_the_previous_highest_order()
    {
        StartTutorial();
        var heard = new List<(string?, bool)>();
        // The question is asked inside the handler, because the answer would differ once GoToStep
        // has returned.
        Tutorial.CurrentStep.OnValueChanged += step => heard.Add((step?.GetPath(), Tutorial.IsStepCompleted(B, true)));

        Tutorial.GoToStep(A);
        Tutorial.GoToStep(B);
        // Setting the same step again still raises the change. The first B is heard at order 10
        // and answers false, this one at 20 and answers true.
        Tutorial.GoToStep(B);
        Tutorial.GoToStep(C);

        Assert.Equal([("Steps/A", false), ("Steps/B", false), ("Steps/B", true), ("Steps/C", true)], heard);
    }

    [Fact]
    public void Force_completion_sets_complete_first_then_marks_the_record_and_then_tells_its_listeners()
    {
        StartTutorial();
        Tutorial.GoToStep(B);
        var order = new List<string>();
        Tutorial.CurrentStep.OnValueChanged += step => order.Add("step " + step?.GetPath() + " completed " + Tutorial.IsTutorialCompleted());
        Tutorial.OnForceCompleted += () => order.Add("forced, highest " + Tutorial.Record.highestStep?.GetPath());

        // Listeners of the step change run before the completed flag is set, so they must not rely
        // on it. Listeners of the forced completion already find Complete as the record's highest
        // step.
        Tutorial.ForceComplete();

        Assert.Equal(["step Steps/Complete completed False", "forced, highest Steps/Complete"], order);
    }

    [Fact]
    public void The_record_is_written_with_every_save_and_read_back_at_the_next_start()
    {
        StartTutorial();
        Assert.Null(Tutorial.Record.highestStep);
        Assert.False(Tutorial.Record.isCompleted);
        Tutorial.GoToStep(C);
        // Reaching Complete by GoToStep sets the completed flag but leaves C as the record's
        // highest step, unlike ForceComplete, which puts Complete there.
        Tutorial.GoToStep(Complete);
        Application.Storage!.WriteSaveToDisk();

        RestartTutorial();

        Assert.Equal(C, Tutorial.Record.highestStep);
        Assert.True(Tutorial.IsTutorialCompleted());

        // The framework leaves the current step and the order reached to the game that binds it.
        Assert.Null(Tutorial.CurrentStep.Value);
        Assert.Equal(0, Tutorial.HighestOrder);
    }

    [Fact]
    public void An_adopted_save_replaces_the_record()
    {
        StartTutorial();
        var storage = Application.Storage!;
        Tutorial.GoToStep(B);
        storage.WriteSaveToDisk();
        // Taken before the forced completion, so it holds B and an unset flag; loading it has to
        // turn back both values in the running module.
        var withB = storage.GetRawCompressedSave();
        Tutorial.ForceComplete();

        storage.LoadRawSave(withB);
        Assert.Equal((false, B), (Tutorial.Record.isCompleted, Tutorial.Record.highestStep));
    }

    [Fact]
    public void A_deep_copy_is_a_new_record_with_the_same_values()
    {
        var record = new Plinth.Tutorials.Tutorial { isCompleted = true, highestStep = Plinth.Core.Link.Create<TutorialStepLink>("Steps/B") };

        var copy = record.DeepCopy();
        // Changing the source after copying shows that the flag is not shared. The link is: both
        // records point to the same instance.
        record.isCompleted = false;

        Assert.True(copy.isCompleted);
        Assert.Same(record.highestStep, copy.highestStep);
    }
}
