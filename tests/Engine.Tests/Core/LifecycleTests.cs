/*
 * Pins down when the host calls a behaviour's callbacks and what creating, destroying,
 * deactivating, loading and instantiating do to them. Recorder behaviours append "tag.event"
 * strings to one static list, and the tests compare that list with the exact expected order. Most
 * tests step once to get the start callbacks over with, clear the list, and then step again to
 * look at a single frame. Steps of 0.001 stay well short of a fixed step, so fixed updates appear
 * only where 0.02 is used.
 */
namespace Engine.Tests.Core;

[Collection("Host")]
public sealed class LifecycleTests : HostFixture
{
    private static readonly List<string> _calls = new();

    /// <summary>
    /// The list is static so that nested behaviours can reach it, and it therefore outlives a test.
    /// xUnit builds a new instance for each test, so clearing here gives each one an empty list.
    /// </summary>
    public LifecycleTests() => _calls.Clear();

    [Fact]
    public void CallbacksRunInPhaseOrderAcrossFrames()
    {
        var obj = new SceneObject("a");
        Add(obj, "a");
        // Create and enable run inside AddComponent itself, while start waits for the next step.
        Assert.Equal(new[] { "a.create", "a.enable" }, _calls);

        Host.Step(0.02f);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.fixed", "a.update", "a.late" }, _calls);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrameAndObjectDestroyedDuringUpdateIsDeadAtOnce()
    {
        // The spawner is made before the victim, so its update comes first and the victim gets no
        // update in the frame that destroys it. It acts only on its second update, which leaves
        // the first step for everyone's start.
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        var victim = new SceneObject("victim");
        Add(victim, "victim");
        spawner.Victim = victim;
        Host.Step(0.001f);
        _calls.Clear();

        Host.Step(0.001f);

        // The spawned child wakes inside the update that made it, but starts only next frame; the victim is gone.
        Assert.Equal(new[] { "victim.disable", "victim.destroy", "child.create", "child.enable" }, _calls);
        Assert.True(victim.IsDestroyed);
        Assert.Null(Host.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == "victim"));

        _calls.Clear();
        Host.Step(0.001f);
        Assert.Equal(new[] { "child.start", "child.update", "child.late" }, _calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDeactivationDisables()
    {
        var obj = new SceneObject("a");
        // Deactivating before the component is added is what holds back its create callback; on an
        // active object it would already have run.
        obj.SetActive(false);
        Add(obj, "a");
        Host.Step(0.001f);
        Assert.Empty(_calls);

        obj.SetActive(true);
        Host.Step(0.001f);
        obj.SetActive(false);
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late", "a.disable" }, _calls);
    }

    [Fact]
    public void ThrowingUpdateIsLoggedAndOthersStillRun()
    {
        // The thrower comes first, so the recorder's update proves that the walk goes on after an
        // exception.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>().Tag = "good";
        Host.Step(0.001f);

        Assert.Contains("good.update", _calls);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyOverriddenCallbacksRunAndAThrowingOneSkipsOnlyItselfInCreationOrder()
    {
        new SceneObject("first").AddComponent<Recorder>().Tag = "first";
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("bad too").AddComponent<Thrower>();
        new SceneObject("late").AddComponent<LateOnly>();
        new SceneObject("last").AddComponent<Recorder>().Tag = "last";
        Host.Step(0.001f);
        _calls.Clear();

        Host.Step(0.001f);

        // All updates run before any late update, and each phase keeps creation order. LateOnly
        // therefore shows up between first and last in the late phase only.
        Assert.Equal(new[] { "first.update", "last.update", "first.late", "lateonly.late", "last.late" }, _calls);
        // Two throwers, each logged once a frame, over two frames.
        Assert.Equal(4, Log.Entries.Count(e => e.Level == LogLevel.Exception && e.Text.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void ComponentQueriesFollowHierarchyOrderAndSkipInactive()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        // Components are added in an order unlike the hierarchy's, so a query that returned them
        // by creation order would fail.
        foreach (var o in new[] { b, a1, root, a })
        {
            Add(o, o.Name);
        }

        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<IRecorder>().Select(r => r.Tag));
        // Only a is switched off, yet a1 drops out too, because activity is inherited from the
        // parent.
        a.SetActive(false);
        Assert.Equal(new[] { "root", "b" }, root.GetComponentsInChildren<IRecorder>().Select(r => r.Tag));
        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<IRecorder>(includeInactive: true).Select(r => r.Tag));
        var bare = new SceneObject("bare");
        bare.Transform.SetParent(a1.Transform);
        // The bare object has no recorder of its own, so the search climbs to its nearest ancestor
        // that has one.
        Assert.Same(a1.GetComponent<Recorder>(), bare.GetComponentInParent<IRecorder>());
        Assert.Null(root.GetComponentInParent<Spawner>());
    }

    [Fact]
    public void DestroyTakesChildrenAndComponentReadsAsNone()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var rec = Add(child, "child");
        SceneObject.Destroy(root);

        // These hold before any step: destruction marks the child and its component at once, not
        // at the end of a frame.
        Assert.True(child.IsDestroyed);
        Assert.False(rec.IsAlive);
        Assert.Null(child.GetComponent<Recorder>());
        Host.Step(0.001f);
        Assert.DoesNotContain(root, Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void PersistentObjectsSurviveSingleSceneLoad()
    {
        Host.Scenes.RegisterBuilder("Main", _ => new SceneObject("in-main"));
        var kept = new SceneObject("kept");
        kept.MarkPersistent();
        var dropped = new SceneObject("dropped");

        var scene = Host.Scenes.LoadScene("Main", LoadSceneMode.Single);

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        // The persistent object survives but does not count among the new scene's roots, so the
        // builder's object is the only one there.
        Assert.Equal("in-main", Assert.Single(scene.RootObjects).Name);
    }

    [Fact]
    public void SingleLoadLeavesOnlyTheNewSceneAndAFailedBuildLeavesNothing()
    {
        Host.Scenes.RegisterBuilder("Main", _ => new SceneObject("in-main"));
        Host.Scenes.RegisterBuilder("Broken", scene =>
        {
            _ = new SceneObject("half-built");
            throw new InvalidOperationException("builder failed");
        });
        var main = Host.Scenes.LoadScene("Main", LoadSceneMode.Single);
        Assert.Equal(new[] { main }, Host.Scenes.LoadedScenes);

        // The builder's exception reaches the caller, and the scene loaded before must stay active
        // with its objects intact. A load that cleared the old scene before building the new one
        // would fail the checks below.
        Assert.Throws<InvalidOperationException>(() => Host.Scenes.LoadScene("Broken", LoadSceneMode.Single));

        Assert.Equal(new[] { main }, Host.Scenes.LoadedScenes);
        Assert.Same(main, Host.Scenes.ActiveScene);
        Assert.False(main.RootObjects[0].IsDestroyed);
    }

    [Fact]
    public void TemplatesNeverWakeAndInstancesAreFreshCopies()
    {
        var template = SceneObject.CreateTemplate(() =>
        {
            var o = new SceneObject("built");
            var child = new SceneObject("part");
            child.Transform.SetParent(o.Transform);
            Add(o, "t");
            return o;
        });
        template.Name = "Bot";
        // The factory adds a recorder to an active object, yet nothing is recorded: building
        // inside CreateTemplate suppresses the wake-up. The component can still be found on the
        // template.
        Assert.Empty(_calls);
        Assert.NotNull(template.GetComponent<Recorder>());

        var parent = new SceneObject("parent");
        // Instantiating wakes the copy straight away, without a step. The name was changed after
        // the template was built, so the copy must take it from the template as it now stands.
        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.Equal("Bot", copy.Name);
        Assert.NotSame(template.GetComponent<Recorder>(), copy.GetComponent<Recorder>());
        Assert.Equal(new[] { "t.create", "t.enable" }, _calls);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("part", copy.Transform.GetChild(0).Owner.Name);
    }

    /// <summary>
    /// The three levels at which a behaviour can be switched off: its own flag, its object, or the
    /// object's parent. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum SwitchOn
    {
        Enabled,
        Object,
        Parent,
    }

    // The walks pass over a behaviour found switched off until something switches it on again; each way of
    // switching it on must bring it back, in the same frame when an earlier behaviour's update does it.
    [Theory]
    [InlineData(SwitchOn.Enabled)]
    [InlineData(SwitchOn.Object)]
    [InlineData(SwitchOn.Parent)]
    public void BehaviourSwitchedOffAndOnAgainRunsAgain(SwitchOn way)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("b");
        obj.Transform.SetParent(parent.Transform);
        // The switcher is created before b, so its update runs earlier in the frame; the last part
        // of the test depends on this.
        var switcher = new SceneObject("switcher").AddComponent<Switcher>();
        var b = Add(obj, "b");
        Host.Step(0.001f);

        void Set(bool on)
        {
            switch (way)
            {
                case SwitchOn.Enabled:
                    b.Enabled = on;
                    break;
                case SwitchOn.Object:
                    obj.SetActive(on);
                    break;
                default:
                    parent.SetActive(on);
                    break;
            }
        }

        // Whole frames pass while b is off, so the walks have met it switched off before it comes
        // back.
        Set(false);
        Host.Step(0.001f);
        Host.Step(0.001f);
        _calls.Clear();

        Set(true);
        Host.Step(0.001f);
        // The filter ignores other records, such as enable, since only the return of the per-frame
        // callbacks matters here.
        Assert.Equal(new[] { "b.update", "b.late" }, _calls.Where(c => c is "b.update" or "b.late"));

        Set(false);
        Host.Step(0.001f);
        _calls.Clear();
        // This time the switch happens in the middle of the update walk, and b must still get its
        // update and late update in that same step.
        switcher.OnNextUpdate = () => Set(true);
        Host.Step(0.001f);
        Assert.Equal(new[] { "b.update", "b.late" }, _calls.Where(c => c is "b.update" or "b.late"));
    }

    private static Recorder Add(SceneObject obj, string tag)
    {
        // The tag has to be set before AddComponent, because create and enable are recorded inside
        // that call. Tests that assign Tag afterwards get those two records under whatever tag was
        // left here, so they check only later callbacks.
        Recorder.NextTag = tag;
        return obj.AddComponent<Recorder>();
    }

    public interface IRecorder
    {
        string Tag { get; }
    }

    public class Recorder : Behaviour, IRecorder
    {
        public static string NextTag { get; set; } = "?";

        /// <summary>
        /// Read once, when the component is constructed; later changes to NextTag do not affect it.
        /// </summary>
        public string Tag { get; set; } = NextTag;

        protected internal override void OnCreate() => _calls.Add(Tag + ".create");

        protected internal override void OnEnable() => _calls.Add(Tag + ".enable");

        protected internal override void OnStart() => _calls.Add(Tag + ".start");

        protected internal override void OnFixedUpdate() => _calls.Add(Tag + ".fixed");

        protected internal override void OnUpdate() => _calls.Add(Tag + ".update");

        protected internal override void OnLateUpdate() => _calls.Add(Tag + ".late");

        protected internal override void OnDisable() => _calls.Add(Tag + ".disable");

        protected internal override void OnDestroy() => _calls.Add(Tag + ".destroy");
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? Victim { get; set; }

        private int _updates;

        protected internal override void OnUpdate()
        {
            // Acts exactly once, on the second update. Destroying comes before spawning, which
            // fixes the order of the records the test expects.
            if (++_updates != 2)
            {
                return;
            }

            SceneObject.Destroy(Victim);
            new SceneObject("child").AddComponent<ChildRecorder>();
        }
    }

    private sealed class ChildRecorder : Recorder
    {
        /// <summary>
        /// Runs after the base initialiser, so it replaces the leftover NextTag, and before create
        /// is recorded.
        /// </summary>
        public ChildRecorder() => Tag = "child";
    }

    private sealed class Switcher : Behaviour
    {
        public Action? OnNextUpdate { get; set; }

        protected internal override void OnUpdate()
        {
            // The action is cleared before it is invoked, so it runs once even if it throws or
            // sets a new one.
            var action = OnNextUpdate;
            OnNextUpdate = null;
            action?.Invoke();
        }
    }

    private sealed class LateOnly : Behaviour
    {
        protected internal override void OnLateUpdate() => _calls.Add("lateonly.late");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
