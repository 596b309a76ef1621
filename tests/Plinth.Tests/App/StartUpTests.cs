/*
 * Follows start-up from loading through asset preload and core modules to the listed modules, and
 * checks what callers see on the way through App.State, InitPromise, progress and WaitForState.
 * Several tests freeze start-up by giving ScriptedClock a pending promise, inspect the state, then
 * resolve it to let the rest run. App's members are static and so shared between tests; the common
 * "Host" collection keeps these classes from running in parallel. Anything that must see the
 * beginning, such as a progress listener or a registered template, is set up before Start.
 */
using Engine;
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Tests.App;

[Collection("Host")]
public sealed class StartUpTests : AppTest
{
    [Fact]
    public void States_are_reached_in_the_order_1_3_2_4_with_core_modules_before_the_manifest_order()
    {
        var clockReady = Promise.Create();
        Script.InitWith[typeof(ScriptedClock)] = () => clockReady;
        // Alpha is put ahead of the core links, so its later set-up cannot be explained by list
        // order.
        var init = Start([Links.Of<Alpha, IAlpha>(), .. Links.CoreWithScriptedClock]);
        Assert.Equal(AppState.AssetsPreloaded, Plinth.Core.App.State);
        // This action is queued before the init callback is added, yet it is expected to run after
        // it.
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => Script.Events.Add("Queued action"));
        init.Done(() => Script.Events.Add("Init resolved"));

        clockReady.Resolve();

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
        Assert.Equal("Constructed in state Loading", Script.Events[0]);

        // The clock is a core module listed late; it is made while the state says the assets are in.
        Assert.Equal(AppState.AssetsPreloaded, Script.StateAtSetUp[typeof(ScriptedClock)]);
        Assert.Equal(AppState.CoreModulesInitialized, Script.StateAtSetUp[typeof(Alpha)]);
        Assert.True(Script.Events.IndexOf("Ready ScriptedClock") < Script.Events.IndexOf("SetUp Alpha"));
        // The init promise's callbacks run first, then the state moves to ModulesInitialized and
        // releases the queued action, and OnInit comes last.
        Assert.Equal(["Init resolved", "Queued action", "OnInit in state ModulesInitialized"], Script.Events.TakeLast(3));
        Assert.Equal(1, TestApp.Main.OnInitCalls);
    }

    [Fact]
    public void Progress_runs_0_to_n_minus_1_over_n_and_never_reports_1()
    {
        var reported = new List<float>();
        // InitPromise exists before any application is created, so listening here catches the very
        // first report.
        Plinth.Core.App.InitPromise.Progress(reported.Add);
        var links = Links.Core.Append(Links.Of<Alpha, IAlpha>()).Append(Links.Of<Gamma, IGamma>()).ToArray();

        Start(links);

        var n = links.Length;
        // With four links the reports would be 0, 0.25, 0.5 and 0.75. The tolerance absorbs float
        // rounding, while the number of reports must match exactly.
        Assert.Equal(Enumerable.Range(0, n).Select(i => (float)i / n), reported, (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.True(Plinth.Core.App.Initialized);
    }

    [Fact]
    public void A_second_create_returns_the_same_init_promise_and_makes_nothing()
    {
        var clock = Links.Of<ScriptedClock, IClock>();
        var pending = Promise.Create();
        // The pending clock keeps the first application in mid-start when the second create
        // arrives.
        Script.InitWith[typeof(ScriptedClock)] = () => pending;
        var first = Start(clock);
        var app = TestApp.Main;

        var second = Start(clock);

        Assert.Same(first, second);
        Assert.Same(app, TestApp.Main);
        Assert.Single(Script.Events, e => e.StartsWith("Constructed", StringComparison.Ordinal));
        pending.Resolve();
        Assert.Equal(PromiseState.Resolved, first.CurrentState);
    }

    [Fact]
    public void A_manifest_without_links_warns_for_each_core_interface_and_still_initialises()
    {
        var seen = new List<AppState>();
        // The callback notes the state at the moment init resolves, which is earlier than the
        // final state read below.
        Plinth.Core.App.InitPromise.Done(() => seen.Add(Plinth.Core.App.State));
        var init = Start(new ListManifest());

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
        foreach (var name in new[] { "ITimer", "ICoroutineManager", "ISaveStorage", "IClock", "IViewFactory" })
        {
            // The name is passed as the failure message, so a broken run tells which interface had
            // no warning.
            Assert.True(Logged(LogLevel.Warning, "Core Link of type " + name + " not found"), name);
        }

        // The init promise resolves first; the state follows once its callbacks have run.
        Assert.Equal([AppState.CoreModulesInitialized], seen);
    }

    [Fact]
    public void No_module_factory_is_a_rejection_and_the_application_stays_loading()
    {
        // The cast picks the Start overload that takes a module factory, since a bare null does
        // not say which type is meant.
        var init = Start((IModuleFactory?)null);

        Assert.Equal(PromiseState.Rejected, init.CurrentState);
        Exception? reason = null;
        init.Catch(e => reason = e);
        Assert.Equal("IModuleFactory is null. Cannot create App!", Assert.IsType<NullReferenceException>(reason).Message);
        Assert.Equal(AppState.Loading, Plinth.Core.App.State);
        // The rejected promise is the one Start returned; the shared InitPromise is a different
        // one and is left pending.
        Assert.Equal(PromiseState.Pending, Plinth.Core.App.InitPromise.CurrentState);
    }

    [Fact]
    public void Prewarm_assets_are_in_the_cache_before_the_core_modules_and_a_failed_preload_stops_start_up()
    {
        Store.RegisterTemplate("Views/Warm", () => new SceneObject("Warm"), null, "Prewarm");
        var seen = false;
        Script.InitWith[typeof(ScriptedClock)] = () =>
        {
            // The cache is probed inside the clock's initialiser, because a check after Start
            // could not tell whether the asset came before the core modules.
            seen = AddrCache.Loaded("Views/Warm");
            return Promise.Resolved();
        };
        Start(Links.CoreWithScriptedClock);
        Assert.True(seen);
        // Without this unload the next Start would return the existing init promise and preload
        // nothing.
        TestApp.Main.Unload();

        Store.Faults.FailLabel("Prewarm", "the disk is gone");
        var init = Start(Links.CoreWithScriptedClock);
        Step(5);

        // A failed preload leaves init pending, not rejected, so a caller waiting on it gets no
        // answer and the log is the only sign.
        Assert.Equal(PromiseState.Pending, init.CurrentState);
        Assert.Equal(AppState.Loading, Plinth.Core.App.State);
        Assert.True(Logged(LogLevel.Error, "Start-up stopped: the assets labelled \"Prewarm\" could not be preloaded"));
    }

    [Fact]
    public void Wait_for_state_runs_at_once_when_reached_and_a_throwing_action_does_not_stop_the_next()
    {
        var pending = Promise.Create();
        Script.InitWith[typeof(ScriptedClock)] = () => pending;
        Start([.. Links.CoreWithScriptedClock, Links.Of<Alpha, IAlpha>()]);
        Assert.Equal(AppState.AssetsPreloaded, Plinth.Core.App.State);

        var ran = new List<string>();
        // The state here is AssetsPreloaded, yet an action for CoreModulesInitialized runs at
        // once. This fits the numbering 1, 3, 2, 4 in the state order test's name: 3 is already
        // past 2.
        Plinth.Core.App.WaitForState(AppState.CoreModulesInitialized, () => ran.Add("core, at once"));
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => throw new InvalidOperationException("boom"));
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => ran.Add("after the throwing one"));
        Assert.Equal(["core, at once"], ran);

        pending.Resolve();

        // The throwing action sat between the two recorded ones, so the second entry shows that
        // the queue went on past it.
        Assert.Equal(["core, at once", "after the throwing one"], ran);
        Assert.True(Logged(LogLevel.Exception, "boom"));
        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
    }

    [Fact]
    public void Make_transition_without_windows_runs_the_action_at_once_and_follows_the_wait_either_way()
    {
        Start(Links.Core);
        var app = TestApp.Main;
        var ran = 0;
        var waitForIt = Promise.Create();

        var transition = app.MakeTransition(waitForIt, () => ran++);

        Assert.Equal(1, ran);
        Assert.Equal(PromiseState.Pending, transition.CurrentState);
        // Even a rejected wait resolves the transition, so its caller is not told that the load
        // failed.
        waitForIt.Reject(new InvalidOperationException("failed load"));
        Assert.Equal(PromiseState.Resolved, transition.CurrentState);
    }

    [Fact]
    public void The_application_time_follows_the_clock_module()
    {
        Start(Links.Of<ScriptedClock, IClock>());
        var ticks = new List<long>();
        Plinth.Core.App.OnClockTick += ticks.Add;

        ((ScriptedClock)TestApp.Main.Clock!).Tick();

        // One Tick gives one event, and Now then holds the same value the event carried.
        Assert.Equal([1_700_000_001L], ticks);
        Assert.Equal(1_700_000_001L, Plinth.Core.App.Now);
    }
}
