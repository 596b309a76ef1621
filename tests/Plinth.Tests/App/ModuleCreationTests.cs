/*
 * Starts the application with hand-picked module links and checks which modules get made, in what
 * order, and what is logged when one fails, loops or is missing. A test first scripts an
 * initialiser in Script.InitWith where it needs a failure or a delay, then calls Start, because by
 * the time Start returns start-up has gone as far as the pending promises allow. The outcome is
 * read from the returned init promise, the log and the shared Script.Events list, whose positions
 * give the order. A bad module is expected to cost only itself: init still resolves.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.App;

[Collection("Host")]
public sealed class ModuleCreationTests : AppTest
{
    [Fact]
    public void A_failing_module_is_logged_skipped_and_its_dependents_still_initialise()
    {
        // The failure arrives as a rejected promise, not as a throw from the initialiser, and is
        // still logged with the "Exception was thrown" text.
        Script.InitWith[typeof(Alpha)] = () => Promise.Rejected(new InvalidOperationException("alpha broke"));
        var alpha = Links.Of<Alpha, IAlpha>();
        var delta = Links.Of<DeltaNeedsAlpha, IDelta>();

        var init = Start([.. Links.Core, alpha, delta]);

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.True(Logged(LogLevel.Error, "Cannot initialize module " + alpha + ". Exception was thrown. Skipping..."));
        Assert.True(Logged(LogLevel.Error, "Cannot resolve dependencies for module " + alpha));
        Assert.True(Logged(LogLevel.Exception, "alpha broke"));
        Assert.Null(TestApp.Main.GetModule<IAlpha>());
        Assert.NotNull(TestApp.Main.GetModule<IDelta>());
        // Delta's initialiser runs only after alpha's attempt, so a failed dependency is still
        // waited for before its dependent goes on.
        Assert.True(Script.Events.IndexOf("Init Alpha") < Script.Events.IndexOf("Init DeltaNeedsAlpha"));
    }

    [Fact]
    public void A_dependency_listed_later_is_created_on_demand_once_and_initialised_first()
    {
        // Beta is listed ahead of gamma, so gamma can only come first by being pulled in through
        // beta.
        var beta = Links.Of<BetaNeedsGamma, IBeta>();
        var gamma = Links.Of<Gamma, IGamma>();

        Start([.. Links.Core, beta, gamma]);

        // The "Constructed" and "OnInit" entries come from the application object, so they are
        // dropped to leave the modules' own events.
        var own = Script.Events.Where(e => !e.StartsWith("Constructed", StringComparison.Ordinal) && !e.StartsWith("OnInit", StringComparison.Ordinal));
        // Beta is set up first, which brings gamma in; gamma then runs its whole cycle before
        // beta's Init. The single "SetUp Gamma" shows that gamma's own turn in the list makes no
        // second module.
        Assert.Equal(
            ["SetUp BetaNeedsGamma", "SetUp Gamma", "Init Gamma", "Ready Gamma", "Init BetaNeedsGamma", "Ready BetaNeedsGamma"],
            own);
        Assert.Same(TestApp.Main.GetModule<IGamma>(), TestApp.Main.GetModule<IGamma>(gamma));
    }

    [Fact]
    public void A_missing_core_module_ends_the_core_phase_at_once_with_module_not_found()
    {
        // A promise left pending holds the clock in its initialiser until the test resolves it.
        var clockReady = Promise.Create();
        Script.InitWith[typeof(ScriptedClock)] = () => clockReady;
        // These links leave out a timer, so one core interface has no entry.
        var init = Start(Links.ScriptedClock, Links.Coroutines, Links.Storage, Links.Views);

        // The clock is still initialising, yet the missing timer has already closed the core phase.
        Assert.Equal(AppState.CoreModulesInitialized, Plinth.Core.App.State);
        Assert.True(Logged(LogLevel.Warning, "Core Link of type ITimer not found"));
        Assert.True(Logged(LogLevel.Exception, "Module not found!"));
        Assert.Null(TestApp.Main.Timer);
        Assert.True(Logged(LogLevel.Error, "Cannot get module <b>ITimer</b>! Not ready yet. Consider adding a dependency to calling module"));

        // With the clock answered, the remaining phase runs and start-up completes without any
        // timer.
        clockReady.Resolve();
        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
    }

    [Fact]
    public void Cached_lookup_logs_while_not_ready_then_keeps_the_first_ready_module()
    {
        var clockReady = Promise.Create();
        Script.InitWith[typeof(ScriptedClock)] = () => clockReady;
        // Alpha is not a core module, so it is not made while the pending clock keeps the core
        // phase open.
        Start([.. Links.CoreWithScriptedClock, Links.Of<Alpha, IAlpha>()]);
        var app = TestApp.Main;
        IAlpha? cache = null;

        Assert.Null(app.GetCachedModule(ref cache));
        Assert.Null(app.GetCachedModule(ref cache));
        // Two calls give two log lines: a failed lookup leaves the cache null, and the next call
        // asks and logs again.
        Assert.Equal(2, Count(LogLevel.Error, "Cannot get module <b>IAlpha</b>! Not ready yet. Consider adding a dependency to calling module"));

        clockReady.Resolve();
        // This is the first lookup after alpha became ready, and it fills the caller's variable
        // through the ref argument.
        var found = app.GetCachedModule(ref cache);
        Assert.NotNull(found);
        Assert.Same(found, cache);
        Assert.Same(found, app.GetCachedModule(ref cache));
        Assert.Same(app.GetModule<IClock>(), app.Clock);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Modules_waiting_for_each_other_fail_both_and_start_up_completes(bool dependentListed)
    {
        var a = Links.Of<LoopA, IAlpha>();
        var b = Links.Of<LoopB, IEpsilon>();
        var delta = Links.Of<DeltaNeedsAlpha, IDelta>();
        // With delta in front, the loop is entered from a module outside it; without delta, it is
        // entered from its own first member.
        ModuleLink[] links = dependentListed ? [.. Links.Core, delta, a, b] : [.. Links.Core, a, b];

        var init = Start(links);

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        // The pair is reported once, not once per member, and LoopA is named first in both cases.
        Assert.Equal(1, Count(LogLevel.Error, "Circular dependency detected: LoopA and LoopB depend on each other"));
        Assert.Null(TestApp.Main.GetModule<IAlpha>());
        Assert.Null(TestApp.Main.GetModule<IEpsilon>());
        // Both members are refused before their Init, so neither runs with the other missing.
        Assert.DoesNotContain("Init LoopA", Script.Events);
        Assert.DoesNotContain("Init LoopB", Script.Events);
        // Delta only depends on a loop member, so it still initialises when listed. When it is not
        // listed, the lookup gives null.
        Assert.Equal(dependentListed, TestApp.Main.GetModule<IDelta>() != null);
    }

    [Fact]
    public void A_module_declaring_its_own_interface_fails_instead_of_waiting_for_itself()
    {
        var self = Links.Of<SelfLoop, IAlpha>();

        // If the module waited for its own entry, init would stay pending and the next assertion
        // would fail.
        var init = Start([.. Links.Core, self]);

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.True(Logged(LogLevel.Error, "Circular dependency detected: SelfLoop depends on itself"));
        Assert.Null(TestApp.Main.GetModule<IAlpha>());
    }

    [Fact]
    public void A_finished_dependency_that_declares_its_dependent_is_reported_and_not_waited_for()
    {
        // LoopB declares IAlpha, which nothing serves at first, so it initialises without it. An IAlpha entry made
        // later (LoopA, which declares IEpsilon) then finds LoopB finished and naming LoopA's own entry.
        var manifest = new ListManifest([.. Links.Core, Links.Of<LoopB, IEpsilon>()]);
        var init = Start(manifest);
        Assert.NotNull(TestApp.Main.GetModule<IEpsilon>());
        var loopA = Links.Of<LoopA, IAlpha>();
        // The link goes into the list of the manifest already in use, so that LoopB's declared
        // IAlpha has an entry by the time LoopA is created.
        manifest.Links.Add(loopA);

        var late = TestApp.Main.CreateModule(loopA);

        // A resolved promise shows that the loop is only logged here; LoopA does not hang on
        // LoopB.
        Assert.Equal(PromiseState.Resolved, late.CurrentState);
        Assert.True(Logged(LogLevel.Error, "Circular dependency detected: LoopB and LoopA depend on each other"));
        Assert.Equal(PromiseState.Resolved, init.CurrentState);
    }

    [Fact]
    public void A_declared_interface_without_an_entry_is_reported_and_the_module_still_initialises()
    {
        var needs = Links.Of<NeedsMissing, IGamma>();

        Start([.. Links.Core, needs]);

        // The "Core Link" wording is also used for IEpsilon, which is not among the core
        // interfaces.
        Assert.True(Logged(LogLevel.Warning, "Core Link of type IEpsilon not found"));
        Assert.True(Logged(LogLevel.Info, "Cannot resolve dependency for module: " + needs + ". Cannot find dependency!"));
        Assert.NotNull(TestApp.Main.GetModule<IGamma>());
    }

    [Fact]
    public void A_module_that_cannot_be_made_is_logged_with_both_texts()
    {
        var broken = Links.Of<Unconstructible, IGamma>();

        var init = Start([.. Links.Core, broken]);

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        // The same failure is logged at two levels with differently spaced tags, so each text
        // needs its own check.
        Assert.True(Logged(LogLevel.Info, "Cannot create module of type < b >Unconstructible</ b > that implements < b >IGamma</ b >."));
        Assert.True(Logged(LogLevel.Exception, "Cannot create module of type <b>Unconstructible</b> that implements <b>IGamma</b>."));
    }

    [Fact]
    public void Requests_for_one_entry_share_one_module_and_debug_mode_pairs_its_lines()
    {
        var alpha = Links.Of<Alpha, IAlpha>();
        Start(true, [.. Links.Core, alpha]);

        // The request uses a second link for the same pair of types, so a match has to come from
        // what the link describes.
        var again = TestApp.Main.CreateModule(Links.Of<Alpha, IAlpha>());

        IModule? module = null;
        // The promise has already resolved, so the callback runs at once and module is set before
        // the comparison.
        again.Done(m => module = m);
        Assert.Same(TestApp.Main.GetModule<IAlpha>(), module);
        Assert.Single(Script.Events, e => e == "SetUp Alpha");
        var trying = Log.Entries.ToList().FindIndex(e => e.Text == "Trying to initialize Alpha");
        var done = Log.Entries.ToList().FindIndex(e => e.Text == "Alpha initialized");
        Assert.True(Logged(LogLevel.Info, "Trying to initialize CoroutineTimer (CoroutineTimer)"));
        // FindIndex gives -1 for a missing line. Requiring trying to be at least 0 and done to be
        // greater proves that both lines exist and are in order.
        Assert.True(trying >= 0 && done > trying);
    }
}
