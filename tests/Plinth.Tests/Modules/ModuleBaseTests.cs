/*
 * Checks the contract of the module base classes: declared dependencies, a start that runs once,
 * failing starts, composites, configs and debug logs. Most tests build a probe module, pass it the
 * test's App through SetUp where it needs one, and steer its start through InitWith, often with a
 * promise they settle by hand. The probes record their calls and count their start requests, and
 * the asserts read those records. Promise callbacks run inside the call that settles the promise,
 * so no frames are needed between a step and its asserts.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Modules;

/// <summary>Declarations, memoised initialisation, failures of the start, configs and gated logs of the module bases.</summary>
[Collection("Host")]
public sealed class ModuleBaseTests : HostTest
{
    /// <summary>
    /// xUnit makes a new instance for every test, so the fixtures are registered before each one.
    /// </summary>
    public ModuleBaseTests() => Fixtures.Register();

    /// <summary>
    /// DerivedGame takes over all five interfaces of its base, while OwnDeclarationGame lists only
    /// IProbeC, since its own declaration replaces the inherited one instead of adding to it. A
    /// type without a declaration and a null type both give an empty list.
    /// </summary>
    [Fact]
    public void ADeclarationIsInheritedWholeAndAnOwnOneReplacesIt()
    {
        Assert.Equal(
            [typeof(IProbeA), typeof(IProbeB), typeof(IProbeC), typeof(IProbeD), typeof(IProbeE)],
            Module.GetDependenciesForType(typeof(DerivedGame)));
        Assert.Equal([typeof(IProbeC)], Module.GetDependenciesForType(typeof(OwnDeclarationGame)));
        Assert.Empty(Module.GetDependenciesForType(typeof(RecordingModule)));
        Assert.Empty(Module.GetDependenciesForType(null));
        Assert.Empty(Module.GetOtherUsedModules(typeof(DerivedGame)));
        Assert.True(ModuleRegistry.Resolve(ModuleRegistry.QualifiedName(typeof(ConfigurablePlain)))!.IsConfigurable);
        Assert.True(new ModuleTypeInfo(typeof(InheritsConfigurable)).IsConfigurable);
    }

    /// <summary>
    /// Links exist for IProbeA and IProbeC only. The result still has five places in declaration
    /// order, with null for each missing link, so a position always matches its interface.
    /// </summary>
    [Fact]
    public void DependenciesAreLookedUpLazilyOnePerDeclaredInterfaceWithNoneForMissingEntries()
    {
        var a = ModuleLink.Create(typeof(RecordingModule), typeof(IProbeA), null, null);
        var c = ModuleLink.Create(typeof(RecordingModule), typeof(IProbeC), null, null);
        App.Links.AddRange([a, c]);
        var game = new DerivedGame();
        game.SetUp(App);

        var walk = game.GetDependencies();
        // GetDependencies has only handed back a sequence so far; the five lookups happen when
        // ToList walks it.
        Assert.Equal(0, App.LinkLookups);
        var links = walk.ToList();

        Assert.Equal(5, links.Count);
        Assert.Equal(5, App.LinkLookups);
        Assert.Equal(a, links[0]);
        Assert.Null(links[1]);
        Assert.Equal(c, links[2]);
        Assert.Null(links[4]);
    }

    /// <summary>
    /// The start promise is held open so that two callers can join the same start. OnInit must come
    /// first in the list, because callers expect a ready module in their callbacks.
    /// </summary>
    [Fact]
    public void InitIsMemoisedAndOnInitRunsBeforeEveryCallersCallback()
    {
        var start = Promise.Create();
        var module = new RecordingModule { InitWith = () => start };
        module.SetUp(App);

        var first = module.Init();
        first.Done(() => module.Calls.Add("first caller"));
        var second = module.Init();
        second.Done(() => module.Calls.Add("second caller"));
        Assert.False(module.Initialized);
        start.Resolve();

        Assert.Same(first, second);
        Assert.Equal(1, module.InitRequests);
        Assert.Equal(["OnInit", "first caller", "second caller"], module.Calls);
        Assert.True(module.Initialized);
        Assert.Same(first, module.InitPromise);
    }

    [Fact]
    public void WithTheDefaultStartTheModuleIsInitialisedWhenInitReturns()
    {
        // Neither SetUp nor InitWith is used: the default start needs no application and is
        // complete before Init returns.
        var module = new RecordingModule();
        module.Init();

        Assert.True(module.Initialized);
        Assert.Equal(["OnInit"], module.Calls);
    }

    /// <summary>
    /// A start that returns a rejected promise is remembered, so a second Init gets the same
    /// failure back. A start that throws is treated differently, as the next test shows.
    /// </summary>
    [Fact]
    public void ARejectedStartNeverRunsOnInitAndKeepsTheSameRejectedPromise()
    {
        var failure = new InvalidOperationException("no");
        var module = new RecordingModule { InitWith = () => Promise.Rejected(failure) };

        var first = module.Init();
        var second = module.Init();

        Assert.Same(first, second);
        Assert.Equal(PromiseState.Rejected, first.CurrentState);
        Assert.Empty(module.Calls);
        Assert.False(module.Initialized);
    }

    /// <summary>
    /// Nothing is stored after a throw, so InitPromise stays null and the second Init runs the
    /// start again, giving two requests per module. The caller still receives the very exception as
    /// a rejection rather than having it thrown at them.
    /// </summary>
    [Fact]
    public void AThrowingStartHandsBackARejectedPromiseStoresNothingAndIsTriedAgain()
    {
        var failure = new InvalidOperationException("start failed");
        var plain = new RecordingModule { InitWith = () => throw failure };
        var behaviourFresh = new SceneObject("Fresh").AddComponent<ProbeBehaviour>();
        behaviourFresh.InitWith = () => throw failure;

        foreach (var module in new IModule[] { plain, behaviourFresh })
        {
            Exception? seen = null;
            var result = module.Init();
            result.Catch(e => seen = e);
            module.Init();

            Assert.Same(failure, seen);
        }

        Assert.Equal(2, plain.InitRequests);
        Assert.Equal(2, behaviourFresh.InitRequests);
        Assert.Null(plain.InitPromise);
        Assert.Null(behaviourFresh.InitPromise);
        Assert.False(plain.Initialized);

        // Only the plain base writes the failure itself; the behaviour base leaves it to whoever waits.
        Assert.Equal(2, Log.At(LogLevel.Exception).Count(e => e.Text.Contains("start failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Sub-modules start one after another. While the first is pending the next has no start
    /// request, and once it resolves, the failing one is passed over, the last one starts and the
    /// composite itself still resolves.
    /// </summary>
    [Fact]
    public void ACompositeInitialisesItsActiveSubModulesInOrderAndSkipsAFailingOne()
    {
        var root = new SceneObject("Analytics");
        var composite = root.AddComponent<ProbeComposite>();
        var own = root.AddComponent<ProbeBehaviour>();
        var firstStart = Promise.Create();
        own.InitWith = () => firstStart;
        var failing = AddChild(root, "Failing");
        failing.InitWith = () => Promise.Rejected(new InvalidOperationException());
        var last = AddChild(root, "Last");
        var hidden = AddChild(root, "Hidden");
        // Deactivated before SetUp, so the composite leaves it out: it is neither set up nor
        // started.
        hidden.Owner.SetActive(false);

        composite.SetUp(App);
        var init = composite.Init();

        Assert.Equal([own, failing, last], composite.Subs);
        Assert.All(composite.Subs.Cast<ProbeBehaviour>(), p => Assert.Equal(["SetUp"], p.Calls));
        Assert.Empty(hidden.Calls);
        Assert.Equal(0, failing.InitRequests);

        firstStart.Resolve();

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.Equal([own, last], composite.Done);
        Assert.Equal(1, last.InitRequests);
        Assert.Equal(0, hidden.InitRequests);
        // The failed module is missing from Done but is still among the three probes.
        Assert.Equal(3, composite.Probes.Count());
    }

    [Fact]
    public void ACompositeWithoutSubModulesResolvesAtOnce()
    {
        var composite = new SceneObject("Alone").AddComponent<ProbeComposite>();
        composite.SetUp(App);

        Assert.True(composite.Init().CurrentState == PromiseState.Resolved);
        Assert.Empty(composite.Subs);
    }

    /// <summary>
    /// Three calls give only two warnings, because Init warns and InitModule does not. Assert.Same
    /// holds because Promise.Resolved() hands out one shared instance.
    /// </summary>
    [Fact]
    public void ADummyModuleWarnsAtEveryInit()
    {
        var dummy = new DummyModule();

        Assert.Same(Promise.Resolved(), dummy.Init());
        Assert.Same(Promise.Resolved(), dummy.Init());
        Assert.Same(Promise.Resolved(), dummy.InitModule());
        Assert.Equal(2, Log.At(LogLevel.Warning).Count(e => e.Text == "Module DummyModule not implemented!"));
        Assert.Empty(dummy.GetDependencies());
    }

    [Fact]
    public void UnloadingABehaviourModuleDestroysItsObject()
    {
        var module = MakeModule<ProbeBehaviour>();
        // Taken before the unload, so that the assert does not have to go through a module that is
        // gone.
        var owner = module.Owner;

        module.Unload();

        Assert.True(owner.IsDestroyed);
        Assert.False(module.IsAlive);
    }

    /// <summary>
    /// The log flag comes from the linked config, and a module with a null link counts as quiet.
    /// Asking for a config of another type gives null instead of a failed cast.
    /// </summary>
    [Fact]
    public void ConfigsAreReadThroughTheLinkAndGateTheDebugLog()
    {
        var loud = new RecordingModule(Config("Configs/Loud", new ProbeConfig { enableDebugLog = true }));
        var quiet = new RecordingModule(Link.CreateNull<ModuleConfigLink>());

        loud.WriteLog("loud line");
        quiet.WriteLog("quiet line");

        Assert.True(loud.Logs);
        Assert.False(quiet.Logs);
        Assert.True(Logged(LogLevel.Info, "loud line"));
        Assert.False(Logged(LogLevel.Info, "quiet line"));
        Assert.NotNull(loud.GetModuleConfig<ProbeConfig>());
        Assert.Null(loud.GetModuleConfig<OtherConfig>());
        Assert.Null(quiet.GetModuleConfig<ProbeConfig>());
    }

    /// <summary>
    /// Unlike GetModuleConfig, which returns null, the asynchronous form reports a missing link as
    /// a rejection.
    /// </summary>
    [Fact]
    public void AnAsyncConfigWithoutALinkRejectsWithModuleConfigNotFound()
    {
        Exception? missing = null;
        ProbeConfig? found = null;
        new RecordingModule().GetModuleConfigAsync<ProbeConfig>().Catch(e => missing = e);
        new RecordingModule(Config("Configs/Probe", new ProbeConfig())).GetModuleConfigAsync<ProbeConfig>().Done(c => found = c);

        Assert.IsType<KeyNotFoundException>(missing);
        Assert.Equal("Module config not found", missing!.Message);
        Assert.NotNull(found);
    }

    /// <summary>
    /// Gives each probe its own object under the parent. Children are added in call order, and the
    /// composite test relies on that order for Subs.
    /// </summary>
    private static ProbeBehaviour AddChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<ProbeBehaviour>();
    }
}
