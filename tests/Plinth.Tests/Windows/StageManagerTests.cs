/*
 * Checks how the stage manager loads, reuses, unloads and goes back between two stages, A and B.
 * The constructor registers both as templates and subscribes to the manager's events, which are
 * written as text into one shared list so that their order can be compared. TestStage records the
 * calls it receives and can hold or fail its next opening through a static promise. Most tests go
 * through LoadAndWait; those about overlapping, failing or delayed loads call Load themselves and
 * look at the state in between.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Views;

namespace Plinth.Tests.Windows;

/// <summary>Stages switched behind the transition, reused once built, with the history of where the player came from.</summary>
[Collection("Host")]
public sealed class StageManagerTests : WindowsTest
{
    private readonly StageManager _stages;
    private readonly ViewLink _a;
    private readonly ViewLink _b;
    /// <summary>
    /// Loading changes and loaded events in the order they arrived, as in "loading:True" or
    /// "loaded:Stages/A".
    /// </summary>
    private readonly List<string> _seen = new();

    public StageManagerTests()
    {
        App.Views = MakeModule<ViewFactory>();
        _a = Content.Template<ViewLink>("Stages/A", () => Stage("A"));
        _b = Content.Template<ViewLink>("Stages/B", () => Stage("B"));
        // The property is static and outlives a test, so a promise left over from an earlier one
        // would otherwise hold or break the first opening here.
        TestStage.NextOpening = null;
        _stages = new StageManager(App);
        _stages.IsLoading.OnValueChanged += loading => _seen.Add("loading:" + loading);
        _stages.OnStageLoaded += link => _seen.Add("loaded:" + link.GetPath());
    }

    [Fact]
    public void The_first_load_opens_the_stage_and_reports_loading_until_just_before_it_is_loaded()
    {
        var load = _stages.Load<TestStage>(_a);
        Frames(3);

        Assert.Equal(PromiseState.Resolved, load.CurrentState);
        // Loading turns false before the loaded event, so a listener of that event already finds
        // the manager idle.
        Assert.Equal(["loading:True", "loading:False", "loaded:Stages/A"], _seen);
        Assert.Equal("Stages/A", _stages.ActiveStageLink!.GetPath());
        Assert.Equal(["open"], ((TestStage)_stages.ActiveStage!).Calls);
        // No stage was active before, so there is nothing to go back to.
        Assert.Empty(_stages.History);
    }

    [Fact]
    public void A_to_B_to_A_reuses_the_built_stages_and_keeps_the_history_and_going_back_twice_returns()
    {
        LoadAndWait(_a);
        var first = (TestStage)_stages.ActiveStage!;
        LoadAndWait(_b);
        var second = (TestStage)_stages.ActiveStage!;
        LoadAndWait(_a);

        Assert.Same(first, _stages.ActiveStage);
        Assert.Equal(["open", "close", "open"], first.Calls);
        // The newest entry comes first: leaving A pushed A, then leaving B pushed B in front of
        // it.
        Assert.Equal(["Stages/B", "Stages/A"], _stages.History.Select(l => l.GetPath()));
        // A reused stage is reported as loaded too, which makes three events for two built stages.
        Assert.Equal(3, _seen.Count(s => s.StartsWith("loaded:", StringComparison.Ordinal)));

        var back = _stages.LoadPrevious();
        Frames(3);
        Assert.Equal(PromiseState.Resolved, back.CurrentState);
        Assert.Same(second, _stages.ActiveStage);
        // Going back takes B off the history, leaving A, and then pushes the A being left: A, A.
        // The second step back takes one A and pushes B, giving B, A again, so repeated steps back
        // swap between the two stages.
        Assert.Equal(["Stages/A", "Stages/A"], _stages.History.Select(l => l.GetPath()));
        _stages.LoadPrevious();
        Frames(3);
        Assert.Same(first, _stages.ActiveStage);
        Assert.Equal(["Stages/B", "Stages/A"], _stages.History.Select(l => l.GetPath()));
    }

    [Fact]
    public void Reloading_the_active_stage_neither_pushes_nor_closes_and_going_back_with_no_history_does_nothing()
    {
        // An empty history isn't an error: the promise is resolved straight away.
        Assert.Equal(PromiseState.Resolved, _stages.LoadPrevious().CurrentState);
        LoadAndWait(_a);
        LoadAndWait(_a);

        Assert.Empty(_stages.History);
        // Loading the active stage opens it a second time without a close in between.
        Assert.Equal(["open", "open"], ((TestStage)_stages.ActiveStage!).Calls);
    }

    [Fact]
    public void A_load_during_a_load_is_refused_and_going_back_during_a_load_loses_nothing()
    {
        LoadAndWait(_a);
        LoadAndWait(_b);
        var opening = Promise.Create();
        // The unresolved promise stops the next load at its opening, which keeps the manager busy
        // for the two calls below.
        TestStage.NextOpening = opening;
        var running = _stages.Load<TestStage>(_a);

        var refused = _stages.Load<TestStage>(_b);
        var back = _stages.LoadPrevious();

        Assert.Equal(PromiseState.Rejected, refused.CurrentState);
        Assert.Equal(PromiseState.Rejected, back.CurrentState);
        // The running load has already pushed B. The refused step back must not have taken an
        // entry off, or the player would lose a place to return to.
        Assert.Equal(["Stages/B", "Stages/A"], _stages.History.Select(l => l.GetPath()));
        opening.Resolve();
        Assert.Equal(PromiseState.Resolved, running.CurrentState);
    }

    [Fact]
    public void A_stage_that_cannot_be_built_or_opened_ends_its_load_and_the_next_load_is_accepted()
    {
        LoadAndWait(_a);
        // No template exists under this path, so the stage can't be built; A has to stay active
        // and must not be pushed to the history.
        var missing = _stages.Load<TestStage>(Link.Create<ViewLink>("Stages/Missing"));
        Frames(3);

        Assert.Equal(PromiseState.Rejected, missing.CurrentState);
        Assert.False(_stages.IsLoading.Value);
        Assert.Equal("Stages/A", _stages.ActiveStageLink!.GetPath());
        Assert.Empty(_stages.History);
        Assert.True(Logged(LogLevel.Error, "Cannot load stage Stages/Missing"));

        // Here the stage is built, but its opening fails. OpenStage uses the promise up, so the
        // load of B further down opens normally.
        TestStage.NextOpening = Promise.Rejected(new InvalidOperationException("broken"));
        var broken = _stages.Load<TestStage>(_b);
        Frames(3);
        Assert.Equal(PromiseState.Rejected, broken.CurrentState);
        Assert.Equal("Stages/A", _stages.ActiveStageLink!.GetPath());

        LoadAndWait(_b);
        Assert.Equal("Stages/B", _stages.ActiveStageLink!.GetPath());
    }

    [Fact]
    public void The_switch_runs_behind_the_windows_transition_which_waits_for_the_stage_to_open()
    {
        // Routes the switch through the manager's transition panel, so the stage changes only once
        // the panel has faded in.
        App.Transition = Manager.MakeTransition;
        var opening = Promise.Create();
        TestStage.NextOpening = opening;
        Frames(1, 0.05f);

        var load = _stages.Load<TestStage>(_a);
        Frames(4, 0.05f);
        // Four frames make 0.2 s, still within the fade-in, so no stage is active yet; after eight
        // frames the switch has happened.
        Assert.Null(_stages.ActiveStage);
        Frames(4, 0.05f);
        Assert.NotNull(_stages.ActiveStage);
        // One more second is far longer than the panel's own hold, so only the pending opening can
        // still be keeping it up.
        Frames(20, 0.05f);
        Assert.True(Manager.transitionPanel!.Owner.ActiveSelf);
        Assert.True(_stages.IsLoading.Value);

        opening.Resolve();
        // The load ends as soon as the stage is open, without waiting for the panel to fade out.
        Assert.Equal(PromiseState.Resolved, load.CurrentState);
        Frames(8, 0.05f);
        Assert.False(Manager.transitionPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void Unloading_a_built_stage_forgets_it_so_the_next_load_builds_it_again()
    {
        LoadAndWait(_a);
        var first = (TestStage)_stages.ActiveStage!;
        LoadAndWait(_b);

        _stages.UnloadStage(_a);
        // Unloading a link that was never loaded must pass without an error.
        _stages.UnloadStage(Link.Create<ViewLink>("Stages/Never"));
        LoadAndWait(_a);

        // The first instance gets no second "open", since the later load works on a new one.
        Assert.Equal(["open", "close", "unload"], first.Calls);
        Assert.NotSame(first, _stages.ActiveStage);
    }

    private static SceneObject Stage(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<TestStage>();
        return root;
    }

    /// <summary>
    /// Loads a link and requires success within three frames, so it doesn't suit a load that is
    /// meant to fail or be held open.
    /// </summary>
    private void LoadAndWait(ViewLink link)
    {
        var load = _stages.Load<TestStage>(link);
        Frames(3);
        Assert.Equal(PromiseState.Resolved, load.CurrentState);
    }

    public sealed class TestStage : View, IStage
    {
        /// <summary>
        /// Result of the next opening only; null means that it succeeds at once.
        /// </summary>
        public static IPromise? NextOpening { get; set; }

        public List<string> Calls { get; } = new();

        public IPromise CloseStage(IStageManager stageManager)
        {
            Calls.Add("close");
            return Promise.Resolved();
        }

        public IPromise OpenStage(IStageManager stageManager)
        {
            Calls.Add("open");
            var opening = NextOpening ?? Promise.Resolved();
            // Cleared on use, so one prepared promise can't affect a later opening or another
            // stage.
            NextOpening = null;
            return opening;
        }

        public IPromise UnloadStage(IStageManager stageManager)
        {
            Calls.Add("unload");
            return Promise.Resolved();
        }
    }
}
