/*
 * Pins down how PhaseLoop steps through its phases: when one completes, in what order
 * notifications and hooks come, and how forcing, activating and updating change the course. The
 * table pairs a case name with a run and the trace it must leave; Steps looks a case up by name
 * and gives it a fresh Rig. The Rig owns the loop, builds phases whose hooks write to its trace,
 * and needs Install before the loop is driven. The tests after Steps use a bare loop for what a
 * trace does not show, such as a throwing hook or an empty list.
 */
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Idle;

public sealed class PhaseLoopTests
{
    public enum Step
    {
        A,
        B,
        C,
    }

    /// <summary>
    /// Each case builds a loop, drives it and returns the trace of what the loop did: "=X" a state notification,
    /// "+X" a start hook, "X!" a completion hook, "tN" a duration read, and whatever the case appends itself.
    /// </summary>
    // Each row is a case by its name: xUnit cannot serialize the runs, and would fold the rows into one case.
    private static readonly TheoryData<string, Func<Rig, string>, string> _cases = new()
    {
        {
            "a zero duration completes on the first update, even at speed 0, and reads 0 progress",
            r =>
            {
                // Completion asks whether the time has reached the duration, and 0 has reached 0
                // even though speed 0 adds nothing. The progress must not divide 0 by 0, which
                // would print NaN.
                r.Install(false, r.P(Step.A, 0f, speed: 0f), r.P(Step.B, 1f));
                r.Loop.Activate();
                r.Mark($"n{r.Loop.TimeNormalized}");
                r.Loop.Update(0.02f);
                return r.Trace;
            },
            "=A +A n0 A! =B +B"
        },
        {
            "speed 0 with a positive duration never completes and the progress stays",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f, speed: 0f), r.P(Step.B, 1f));
                r.Loop.Activate();
                r.Run(500, 0.02f);
                r.Mark($"n{r.Loop.TimeNormalized} {r.Loop.State.Value}");
                return r.Trace;
            },
            "=A +A n0 A"
        },
        {
            "a false start condition freezes the timer, which goes on from the same value",
            r =>
            {
                var open = true;
                r.Install(false, r.P(Step.A, 1f, start: () => open), r.P(Step.B, 1f));
                r.Loop.Activate();
                r.Run(3, 0.25f);
                open = false;
                // These ten ticks would add 2.5 s. The timer neither moves nor resets, so the one
                // tick after reopening brings 0.75 to 1 and completes A.
                r.Run(10, 0.25f);
                r.Mark($"t{r.Loop.Time}");
                open = true;
                r.Run(1, 0.25f);
                return r.Trace;
            },
            "=A +A t0.75 A! =B +B"
        },
        {
            "a huge delta completes one phase only; the excess is lost",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 1f), r.P(Step.C, 1f));
                r.Loop.Activate();
                r.Loop.Update(50f);
                r.Mark($"t{r.Loop.Time}");
                r.Loop.Update(0.5f);
                r.Mark($"t{r.Loop.Time}");
                return r.Trace;
            },
            "=A +A A! =B +B t0 t0.5"
        },
        {
            "three iterations complete three times after full durations, with one start",
            r =>
            {
                r.Install(false, r.P(Step.A, 0.5f, iterations: 3), r.P(Step.B, 1f));
                r.Loop.Activate();
                // Two ticks of 0.25 s fill the 0.5 s, so the count goes from 0 to 1 on the second.
                // The remaining four give the second and third completion, and only the third
                // moves on to B.
                r.Run(1, 0.25f);
                r.Mark($"i{r.Loop.CurrentIteration}");
                r.Run(1, 0.25f);
                r.Mark($"i{r.Loop.CurrentIteration}");
                r.Run(4, 0.25f);
                return r.Trace;
            },
            "=A +A i0 A! i1 A! A! =B +B"
        },
        {
            "a complete condition that stays false repeats the phase with the same target and keeps counting",
            r =>
            {
                r.Install(false, r.P(Step.A, 0.5f, complete: () => false), r.P(Step.B, 1f));
                r.Loop.Activate();
                r.Run(8, 0.25f);
                r.Mark($"i{r.Loop.CurrentIteration} {r.Loop.State.Value}");
                return r.Trace;
            },
            "=A +A A! A! A! A! i4 A"
        },
        {
            "at 0.02 s steps a one-second phase completes on the 51st tick (float sums)",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 1f));
                r.Loop.Activate();
                // Adding 0.02f fifty times in single precision ends just under 1, so the phase
                // needs one more tick. Code that counts on exact tick numbers has to allow for
                // that step.
                r.Run(50, 0.02f);
                r.Mark("50");
                r.Run(1, 0.02f);
                return r.Trace;
            },
            "=A +A 50 A! =B +B"
        },
        {
            "entering a phase with the state already shown still notifies",
            r =>
            {
                // Both phases carry A, so setting the state changes no value; listeners must still
                // hear of the new phase. The tag tells the two start hooks apart.
                r.Install(false, r.P(Step.A, 0.5f), r.P(Step.A, 0.5f, tag: "second"));
                r.Loop.Activate();
                r.Run(1, 0.5f);
                return r.Trace;
            },
            "=A +A A! =A +second"
        },
        {
            "ForceState on an inactive loop sets the phase but does not run it; Activate enters phase 0",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 0.5f));
                // The forced phase gets its notification and start hook, but the ten updates do
                // not move it because the loop is not active. Activate then begins at A and does
                // not resume B.
                r.Loop.ForceState(Step.B);
                r.Run(10, 0.5f);
                r.Mark($"{r.Loop.Activated}");
                r.Loop.Activate();
                return r.Trace;
            },
            "=B +B False =A +A"
        },
        {
            "ForceState to the running phase restarts it from 0 and reads its duration again",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f, countReads: true), r.P(Step.B, 1f));
                r.Loop.Activate();
                // The duration is read on entry, before the notification, and not on the updates.
                // 0.75 s before and 0.75 s after would complete A if the restart did not clear the
                // timer.
                r.Run(3, 0.25f);
                r.Loop.ForceState(Step.A);
                r.Mark($"t{r.Loop.Time}");
                r.Run(3, 0.25f);
                r.Mark($"{r.Loop.State.Value}");
                return r.Trace;
            },
            "r =A +A r =A +A t0 A"
        },
        {
            "ForceState with a state no phase carries does nothing",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 1f));
                r.Loop.Activate();
                r.Loop.ForceState(Step.C);
                r.Mark($"{r.Loop.State.Value}");
                return r.Trace;
            },
            "=A +A A"
        },
        {
            "a hook that forces a state and answers false keeps the loop in the forced phase",
            r =>
            {
                // The hook of B has moved the loop to A by the time the false answer is applied.
                // False means to stay where the loop now is, so A runs on.
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 0.5f, complete: () => false, onDone: () => r.Loop.ForceState(Step.A)), r.P(Step.C, 1f));
                r.Loop.Activate();
                r.Run(1, 1f);
                r.Run(1, 0.5f);
                r.Mark($"{r.Loop.State.Value}");
                return r.Trace;
            },
            "=A +A A! =B +B B! =A +A A"
        },
        {
            "a hook that forces a state and answers true leaves the forced phase, not its own",
            r =>
            {
                // Without a condition the completion counts as true, and the step forward is taken
                // from the phase the hook set. From A that leads to B again, so C is not reached
                // here.
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 0.5f, onDone: () => r.Loop.ForceState(Step.A)), r.P(Step.C, 1f));
                r.Loop.Activate();
                r.Run(1, 1f);
                r.Run(1, 0.5f);
                return r.Trace;
            },
            "=A +A A! =B +B B! =A +A =B +B"
        },
        {
            "the end of a cycle without auto activation rests inactive in phase 0 after its start hook",
            r =>
            {
                r.Install(false, r.P(Step.A, 0.5f), r.P(Step.B, 0.5f));
                r.Loop.Activate();
                // Finishing B wraps round to A and shows it with its start hook, but the loop is
                // then inactive, so the five further ticks of 0.5 s do not complete it.
                r.Run(2, 0.5f);
                r.Mark($"{r.Loop.Activated} {r.Loop.State.Value}");
                r.Run(5, 0.5f);
                return r.Trace;
            },
            "=A +A A! =B +B B! =A +A False A"
        },
        {
            "with auto activation the next cycle starts at once",
            r =>
            {
                r.Install(true, r.P(Step.A, 0.5f), r.P(Step.B, 0.5f));
                r.Run(2, 0.5f);
                r.Mark($"{r.Loop.Activated}");
                return r.Trace;
            },
            "=A +A A! =B +B B! =A +A True"
        },
        {
            "a listener that activates at the cycle's end makes phase 0 start twice",
            r =>
            {
                r.Install(false, r.P(Step.A, 0.5f), r.P(Step.B, 0.5f));
                r.Loop.Activate();
                r.Run(1, 0.5f);
                // When the wrap to A is notified the loop is already inactive, so this Activate
                // takes effect and enters A inside the notification. The listener is called again
                // from there, but Activate on an active loop does nothing, which ends the
                // recursion. The outer entry then runs its own start hook, giving the second +A.
                r.Loop.State.OnValueChanged += s =>
                {
                    if (s == Step.A)
                    {
                        r.Loop.Activate();
                    }
                };
                r.Run(1, 0.5f);
                r.Mark($"{r.Loop.Activated}");
                return r.Trace;
            },
            "=A +A A! =B +B B! =A =A +A +A True"
        },
        {
            "UpdatePhases copies speed and duration by position; the running phase keeps its target",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 1f), r.P(Step.C, 1f));
                r.Loop.Activate();
                // The list matches by position and its states are ignored. A now runs at speed 2,
                // so 0.5 s fills the target of 1 it read on entry, not the new 4. B reads its new
                // 0.5 when entered, and C, which has no counterpart, keeps 1 s.
                r.Loop.UpdatePhases([r.P(Step.C, 4f, speed: 2f), r.P(Step.C, 0.5f)]);
                r.Run(1, 0.5f);
                r.Mark($"{r.Loop.State.Value}");
                r.Run(1, 0.5f);
                r.Mark($"{r.Loop.State.Value}");
                r.Run(1, 0.5f);
                r.Mark($"{r.Loop.State.Value}");
                return r.Trace;
            },
            "=A +A A! =B +B B B! =C +C C C"
        },
        {
            "UpdatePhases with a longer list ignores the extra phases",
            r =>
            {
                r.Install(false, r.P(Step.A, 1f), r.P(Step.B, 1f));
                r.Loop.UpdatePhases([r.P(Step.C, 0.5f), r.P(Step.C, 0.5f), r.P(Step.C, 0.5f)]);
                r.Loop.Activate();
                r.Run(2, 0.5f);
                r.Mark($"{r.Loop.State.Value} {r.Loop.Activated}");
                return r.Trace;
            },
            "=A +A A! =B +B B! =A +A A False"
        },
    };

    public static TheoryData<string> Cases => [.. _cases.Select(c => (string)c[0])];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps(string name)
    {
        var row = _cases.Single(c => (string)c[0] == name);
        Assert.Equal((string)row[2], ((Func<Rig, string>)row[1])(new Rig()));
    }

    [Fact]
    public void A_new_loop_shows_the_zero_member_and_an_empty_install_changes_nothing()
    {
        var loop = new PhaseLoop<Step>();
        Assert.Equal(Step.A, loop.State.Value);
        Assert.False(loop.Activated);
        Assert.Equal(0f, loop.TimeNormalized);

        // An empty list must return before the auto activation is asked. The calls after it have
        // no phase to work on and only need not to throw.
        var asked = 0;
        loop.SetLoop([], () => ++asked > 0);
        Assert.Equal(0, asked);
        Assert.False(loop.Activated);
        loop.Update(1f);
        loop.Activate();
        loop.Update(1f);
    }

    [Fact]
    public void The_loop_holds_the_phase_objects_it_was_given()
    {
        var phase = new Phase<Step> { state = Step.B, speed = 1f, time = () => 1f };
        var loop = new PhaseLoop<Step>();
        loop.SetLoop([phase], () => true);
        phase.speed = 0f;
        loop.Update(5f);
        Assert.Equal(0f, loop.Time);
    }

    [Fact]
    public void A_hook_that_throws_reaches_the_caller_with_what_the_loop_had_set()
    {
        var loop = new PhaseLoop<Step>();
        loop.SetLoop(
            [
                new Phase<Step> { state = Step.A, speed = 1f, time = () => 1f, onComplete = () => throw new InvalidOperationException("hook") },
                new Phase<Step> { state = Step.B, speed = 1f, time = () => 1f },
            ],
            () => true);
        // The count goes up before the hook runs and the state changes after it, so the exception
        // leaves iteration 1 with A still showing.
        Assert.Throws<InvalidOperationException>(() => loop.Update(1f));
        Assert.Equal(1, loop.CurrentIteration);
        Assert.Equal(Step.A, loop.State.Value);
    }

    [Fact]
    public void A_duration_that_is_not_a_number_never_completes()
    {
        var loop = new PhaseLoop<Step>();
        // Comparing the time with NaN gives false, so 1000 s of updates do not complete the phase.
        // B is used because A would also show on a loop that had not started.
        loop.SetLoop([new Phase<Step> { state = Step.B, speed = 1f, time = () => float.NaN }], () => true);
        for (var i = 0; i < 100; i++)
        {
            loop.Update(10f);
        }

        Assert.Equal(0, loop.CurrentIteration);
        Assert.Equal(Step.B, loop.State.Value);
    }

    public sealed class Rig
    {
        private readonly List<string> _trace = [];

        public PhaseLoop<Step> Loop { get; } = new();

        public string Trace => string.Join(' ', _trace);

        public void Mark(string text) => _trace.Add(text);

        public void Install(bool autoActivate, params Phase<Step>[] phases)
        {
            // Listening starts before SetLoop so that a loop that activates itself has its first
            // entry in the trace.
            Loop.State.OnValueChanged += s => _trace.Add("=" + s);
            Loop.SetLoop(phases, () => autoActivate);
        }

        public void Run(int ticks, float delta)
        {
            for (var i = 0; i < ticks; i++)
            {
                Loop.Update(delta);
            }
        }

        /// <summary>
        /// A phase without options runs at speed 1, completes once with iterations 0, and has no
        /// conditions, which the loop takes as true.
        /// </summary>
        public Phase<Step> P(
            Step state,
            float time,
            float speed = 1f,
            int iterations = 0,
            Func<bool>? start = null,
            Func<bool>? complete = null,
            Action? onDone = null,
            string? tag = null,
            bool countReads = false)
        {
            var name = tag ?? state.ToString();
            return new Phase<Step>
            {
                state = state,
                speed = speed,
                iterations = iterations,
                startCondition = start,
                completeCondition = complete,
                onStart = () => _trace.Add("+" + name),
                onComplete = () =>
                {
                    // The mark goes in before onDone, so it stands ahead of whatever a forced
                    // state adds to the trace.
                    _trace.Add(name + "!");
                    onDone?.Invoke();
                },
                time = () =>
                {
                    if (countReads)
                    {
                        _trace.Add("r");
                    }

                    return time;
                },
            };
        }
    }
}
