/*
 * Exercises the view factory, which makes views from links and keeps one pool for each link. The
 * constructor registers two preloaded templates, but a pool appears only with the first creation
 * or warm-up, and the tests look pools up by the order in which they were made. Views are then
 * taken, stepped with the frames and returned, while CurrentCapacity tells how many lie idle. The
 * two small view classes at the end count their Process calls, which shows which views a frame
 * reached.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Core.Views;
using Plinth.Tests.Modules;
using Plinth.Views;

namespace Plinth.Tests.Views;

/// <summary>Views made from links through one pool per link, stepped every frame and all returned at once.</summary>
[Collection("Host")]
public sealed class ViewFactoryTests : HostTest
{
    private readonly ViewFactory _factory;
    private readonly ViewLink _coin;
    private readonly ViewLink _cloud;

    public ViewFactoryTests()
    {
        _factory = MakeModule<ViewFactory>();
        _coin = Preload<CountingView>("Views/Coin", "Coin");
        _cloud = Preload<CountingView>("Views/Cloud", "Cloud");
    }

    private IViewFactory Views => _factory;

    [Fact]
    public void CreateWithoutAPoolOrAPreloadedTemplateLogsAndGivesNone()
    {
        Assert.Null(Views.Create<CountingView>(Link.Create<ViewLink>("Views/Missing")));
        // The link's path is written with a dash in place of the slash in the message, so the
        // expected text differs from the path given above.
        Assert.True(Logged(LogLevel.Error, "Cannot create view Views-Missing synchronously. Not loaded yet. Use CreateAsync or WarmUp"));
    }

    [Fact]
    public void ATemplateThatIsNotPreloadedIsCreatedSynchronouslyOnlyAfterItsWarmUpLoadedIt()
    {
        var ship = Content.Template<ViewLink>("Views/Ship", () =>
        {
            var root = new SceneObject("Ship");
            root.AddComponent<CountingView>();
            return root;
        }, preload: false);

        Assert.Null(Views.Create<CountingView>(ship));
        Assert.True(Logged(LogLevel.Error, "Cannot create view Views-Ship synchronously. Not loaded yet. Use CreateAsync or WarmUp"));
        var warmUp = Views.WarmUp<CountingView>(ship, 1);
        Assert.Equal(PromiseState.Pending, warmUp.CurrentState);

        // The template is not preloaded, so the warm-up needs frames to load it. Creating a view
        // before it resolves would fail as above.
        Step(3);

        Assert.Equal(PromiseState.Resolved, warmUp.CurrentState);
        Assert.Equal("Ship", Views.Create<CountingView>(ship)!.Owner.Name);
        // The warm-up made one idle view and Create took it, so none is left.
        Assert.Equal(0, Pool.GetPool(0).CurrentCapacity);
    }

    [Fact]
    public void APreloadedTemplateIsCreatedAtOnceButIsNotLoadedUntilAPoolExists()
    {
        // IsLoaded reports whether a pool exists, not whether the template is in memory, so it is
        // false here even though Create would succeed.
        Assert.False(Views.IsLoaded(_coin));

        var view = Views.Create<CountingView>(_coin);

        Assert.NotNull(view);
        Assert.True(Views.IsLoaded(_coin));
        // A new link with the same path finds the same pool, so links are matched by value and not
        // by reference.
        Assert.True(Views.IsLoaded(Link.Create<ViewLink>("Views/Coin")));
    }

    [Fact]
    public void AfterWarmUpCreateIsSynchronousAndTakesFromThePool()
    {
        Assert.False(Views.IsLoaded(_coin));
        var warmUp = Views.WarmUp<CountingView>(_coin, 2);

        // With a preloaded template the warm-up resolves within the call, without a frame step.
        Assert.Equal(PromiseState.Resolved, warmUp.CurrentState);
        Assert.True(Views.IsLoaded(_coin));
        var view = Views.Create<CountingView>(_coin)!;

        Assert.True(view.Active);
        Assert.Equal("Coin", view.Owner.Name);
        Assert.Same(_factory.Transform, view.Transform.Parent);
        // Two views were warmed up and one was taken, so one stays idle.
        Assert.Equal(1, Pool.GetPool(0).CurrentCapacity);
    }

    [Fact]
    public void WarmingUpAnExistingPoolLeavesItAsItIs()
    {
        Views.WarmUp<CountingView>(_coin, 1);
        var again = Views.WarmUp<CountingView>(_coin, 5);

        Assert.Equal(PromiseState.Resolved, again.CurrentState);
        // The second request for 5 neither adds to the pool nor replaces it. To get more idle
        // views, the count has to be right in the first warm-up.
        Assert.Equal(1, Pool.GetPool(0).CurrentCapacity);
        Assert.Equal(1, Pool.PoolsCount);
    }

    [Fact]
    public void TheFrameStepReachesEveryTakenViewHiddenOrNotAndNoIdleOne()
    {
        var views = Enumerable.Range(0, 3).Select(_ => Views.Create<CountingView>(_coin)!).ToList();
        var other = Views.Create<CountingView>(_cloud)!;
        // Two ways of hiding are tried, through the view and through its owner object, beside one
        // real return to the pool. Only the return may stop the stepping.
        views[1].Active = false;
        views[2].ReturnToPool();
        other.Owner.SetActive(false);

        Step(2);

        Assert.Equal([2, 2, 0], views.Select(v => v.Processed));
        Assert.Equal(2, other.Processed);
        Assert.False(other.Active);
        Assert.Equal(0.5f, views[0].LastDelta);
    }

    [Fact]
    public void ReturnEverythingToPoolHidesEveryViewBackUnderTheFactory()
    {
        var views = new[] { Views.Create<CountingView>(_coin)!, Views.Create<CountingView>(_coin)!, Views.Create<CountingView>(_cloud)! };
        var elsewhere = new SceneObject("Zone");
        // Moving one view under another object checks that the return also restores the parent and
        // does not merely hide the view.
        views[0].Transform.SetParent(elsewhere.Transform);

        Views.ReturnEverythingToPool();

        Assert.All(views, v =>
        {
            Assert.False(v.Active);
            Assert.False(v.Owner.ActiveSelf);
            Assert.Same(_factory.Transform, v.Transform.Parent);
        });
        // Two coins and one cloud sit in separate pools, so the idle counts are added: 2 + 1 = 3.
        Assert.Equal(3, Pool.GetPool(0).CurrentCapacity + Pool.GetPool(1).CurrentCapacity);
    }

    [Fact]
    public void AViewThatReturnsItselfWhileSteppedIsSafe()
    {
        var link = Preload<SelfReturningView>("Views/Text", "FloatingText");
        var views = Enumerable.Range(0, 4).Select(_ => Views.Create<SelfReturningView>(link)!).ToList();

        // Each view leaves the set of taken views while the factory is stepping that set. The
        // first step must still reach all four, and the second must reach none, which keeps every
        // count at 1.
        Step();
        Step();

        Assert.All(views, v => Assert.Equal(1, v.Processed));
        Assert.Equal(4, Pool.GetPool(0).CurrentCapacity);
        Assert.Empty(Log.At(LogLevel.Exception));
    }

    [Fact]
    public void TwoAsyncRequestsForANewLinkMakeOnePool()
    {
        var made = new List<CountingView>();
        // This form hands the view to a callback and accepts null for the error handler, while the
        // next one returns a promise. Both finish without a frame step because the template is
        // preloaded.
        Views.CreateAsync<CountingView>(_coin, made.Add, null);
        CountingView? second = null;
        Views.CreateAsync<CountingView>(_coin).Done(v => second = v);

        Assert.Equal(1, Pool.PoolsCount);
        Assert.NotNull(second);
        Assert.NotSame(made.Single(), second);
    }

    [Fact]
    public void AsyncCreationOfATemplateWithoutAViewReportsIt()
    {
        // The template root has no view component, so loading works but no CountingView can be
        // found on it.
        var plain = Content.Template<ViewLink>("Views/Plain", () => new SceneObject("Plain"), preload: false);
        Exception? failure = null;

        Views.CreateAsync<CountingView>(plain, _ => { }, e => failure = e);
        Step();

        Assert.IsType<NullReferenceException>(failure);
        Assert.Equal("Cannot load view of type CountingView: Views-Plain", failure!.Message);
        // The failed request must not leave an empty pool behind, since IsLoaded would then answer
        // true for a link that cannot give a view.
        Assert.Equal(0, Pool.PoolsCount);
    }

    /// <summary>
    /// Registers a template that is ready at once, as the preload argument is left at its default.
    /// The name given to the root is what tests later read from Owner.Name.
    /// </summary>
    private ViewLink Preload<T>(string path, string name)
        where T : View, new() => Content.Template<ViewLink>(path, () =>
        {
            var root = new SceneObject(name);
            root.AddComponent<T>();
            return root;
        });

    /// <summary>
    /// Nothing here resets the count, so a view taken again from its pool carries on from its
    /// earlier number.
    /// </summary>
    private sealed class CountingView : View
    {
        public int Processed { get; private set; }

        public float LastDelta { get; private set; }

        public override void Process(float deltaTime)
        {
            Processed++;
            LastDelta = deltaTime;
        }
    }

    private sealed class SelfReturningView : View
    {
        public int Processed { get; private set; }

        public override void Process(float deltaTime)
        {
            Processed++;
            // Returning in the middle of Process changes the factory's taken views during its own
            // frame step, the case this class exists to produce.
            ReturnToPool();
        }
    }
}
