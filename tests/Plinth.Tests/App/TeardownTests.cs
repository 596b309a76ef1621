/*
 * Ends applications in three ways, by unloading a finished one, by unloading during start-up, and
 * by leaving one behind for the next creation to destroy, and checks what survives. Script.Events
 * shows which modules were told to unload, while the static App members show what was reset.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Plinth.Tests.App;

[Collection("Host")]
public sealed class TeardownTests : AppTest
{
    [Fact]
    public void Unload_releases_ready_modules_in_readiness_order_and_forgets_the_application()
    {
        var beta = Links.Of<BetaNeedsGamma, IBeta>();
        Store.RegisterTemplate("Views/Warm", () => new SceneObject("Warm"), null, "Prewarm");
        Start([.. Links.Core, Links.Of<Alpha, IAlpha>(), beta, Links.Of<Gamma, IGamma>()]);
        Assert.True(AddrCache.Loaded("Views/Warm"));
        // The factory is never needed for an object; the pool only has to exist so that a count of
        // zero afterwards means it was cleared.
        Pool.Create(() => null!);
        var oldInit = Plinth.Core.App.InitPromise;

        TestApp.Main.Unload();

        // Beta is listed before gamma but became ready after it, having waited for it, so gamma is
        // unloaded first.
        Assert.Equal(["Unload Alpha", "Unload Gamma", "Unload BetaNeedsGamma"], Script.Events.Where(e => e.StartsWith("Unload", StringComparison.Ordinal)));
        Assert.Equal(0, Pool.PoolsCount);
        Assert.False(AddrCache.Loaded("Views/Warm"));
        Assert.Empty(Store.ResourceLocators);
        Assert.Null(Plinth.Core.App.Core);
        Assert.False(Plinth.Core.App.Initialized);
        Assert.NotSame(oldInit, Plinth.Core.App.InitPromise);
        // Unload replaces the init promise but leaves the last state in place.
        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
        var failure = Assert.Throws<InvalidOperationException>(() => TestApp.Main);
        Assert.Equal("TestApp is not created. Call TestApp.Create() first!", failure.Message);
    }

    [Fact]
    public void Unload_during_start_up_drops_queued_actions_and_late_answers_do_not_reach_the_next_application()
    {
        var clockReady = Promise.Create();
        Script.InitWith[typeof(ScriptedClock)] = () => clockReady;
        Start([.. Links.CoreWithScriptedClock, Links.Of<Alpha, IAlpha>()]);
        var ran = 0;
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => ran++);
        var first = TestApp.Main;

        first.Unload();
        Script.InitWith.Clear();
        var next = Start([.. Links.Core, Links.Of<Alpha, IAlpha>()]);
        // The first application's clock answers only once the second is running, so a leak would
        // show in either OnInitCalls count.
        clockReady.Resolve();

        Assert.Equal(0, ran);
        Assert.NotSame(first, TestApp.Main);
        Assert.Equal(PromiseState.Resolved, next.CurrentState);
        Assert.Equal(1, TestApp.Main.OnInitCalls);
        Assert.Equal(0, first.OnInitCalls);
    }

    [Fact]
    public void A_leftover_application_marked_at_load_is_destroyed_by_the_next_creation_without_unloading_modules()
    {
        Start([.. Links.Core, Links.Of<Alpha, IAlpha>()]);
        var leftover = TestApp.Main;

        // This only marks the old application; the next Start destroys it and clears the mark.
        Plinth.Core.App.ResetDomain();
        Assert.True(Plinth.Core.App.UnloadPending);
        Start([.. Links.Core, Links.Of<Alpha, IAlpha>()]);

        Assert.False(Plinth.Core.App.UnloadPending);
        Assert.NotSame(leftover, TestApp.Main);
        Assert.DoesNotContain("Unload Alpha", Script.Events);
        Assert.True(Plinth.Core.App.Initialized);
    }
}
