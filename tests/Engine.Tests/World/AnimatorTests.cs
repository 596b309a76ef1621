/*
 * Checks how an Animator turns clips into poses on scene objects: sampling by normalized time,
 * advancing with the host's clock, looping, layers and the handling of bad names. Most of it runs
 * on ShipRig, a small scene whose "Fly" clip lasts one second, so normalized time equals seconds
 * there. Play poses the scene immediately, while Host.Step moves time on for an enabled animator.
 * Each test disposes its rig, and with it the host.
 */
namespace Engine.Tests.World;

[Collection("Host")]
public sealed class AnimatorTests
{
    /// <summary>
    /// The expected numbers are literals because .NET's own string hash differs from process to
    /// process; any change to the hashing shows up here.
    /// </summary>
    [Theory]
    [InlineData("EnterPortal", -1162655885)]
    [InlineData("Base Layer.Idle", -853148385)]
    [InlineData("", -2128831035)]
    public void State_hashes_are_stable_across_runs(string name, int expected) =>
        Assert.Equal(expected, Animator.StringToHash(name));

    [Fact]
    public void Play_poses_the_children_at_once_by_name_and_by_hash()
    {
        using var rig = new ShipRig();

        // Halfway through, every linear track is at its midpoint: x from 0 to 4 gives 2, scale
        // from 1 to 2 gives 1.5. No host step is needed.
        rig.Animator.Play("Fly", 0, 0.5f);
        AssertPose(rig, x: 2f, scale: 1.5f, angle: 45f, alpha: 0.5f, flameOn: false);

        rig.Animator.Play(Animator.StringToHash("Fly"), 0, 1f);
        AssertPose(rig, x: 4f, scale: 2f, angle: 90f, alpha: 0f, flameOn: true);
        Assert.Equal(Animator.StringToHash("Fly"), rig.Animator.GetCurrentStateHash());

        // Stepwise keys hold until the next one; the flame switches on at 0.75 s of 1 s.
        rig.Animator.Play("Fly", 0, 0.74f);
        Assert.False(rig.Flame.ActiveSelf);
        rig.Animator.Play("Fly", 0, 0.75f);
        Assert.True(rig.Flame.ActiveSelf);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_an_enabled_one_advances_with_scaled_time()
    {
        using var rig = new ShipRig();
        rig.Animator.Enabled = false;
        // Play still poses a disabled animator: a quarter of the way along, x is 1 and alpha 0.75.
        rig.Animator.Play("Fly", 0, 0.25f);
        // These steps add up to a full second, enough to finish the clip if the animator were
        // advancing.
        for (var i = 0; i < 10; i++)
        {
            rig.Host.Step(0.1f);
        }

        AssertPose(rig, x: 1f, scale: 1.25f, angle: 22.5f, alpha: 0.75f, flameOn: false);

        rig.Animator.Enabled = true;
        rig.Host.Time.TimeScale = 0.5f;
        // Half a second at half speed adds 0.25 to the held 0.25, giving 0.5.
        rig.Host.Step(0.5f);
        Assert.Equal(0.5f, rig.Animator.GetNormalizedTime(), 3);
        Assert.Equal(2f, rig.Body.Transform.LocalPosition.X, 3);

        // A clip that does not loop holds its last pose.
        rig.Host.Step(3f);
        Assert.Equal(1f, rig.Animator.GetNormalizedTime(), 3);
        AssertPose(rig, x: 4f, scale: 2f, angle: 90f, alpha: 0f, flameOn: true);
    }

    [Fact]
    public void Looping_clips_wrap_and_layers_play_their_own_states()
    {
        using var rig = new ShipRig();
        // The curve rises to 1 at one second and falls back to 0 at two, so the pose is the same
        // at both ends of the loop.
        rig.Animator.AddState(new AnimationClip("Bob", 2f, loop: true)
            .Track("Body", AnimatedProperty.LocalPositionY, (0f, 0f), (1f, 1f), (2f, 0f)));
        rig.Animator.Play("Fly", 0, 0f);
        rig.Animator.Play("Bob", 1, 0f);

        // After 2.5 s the two-second loop is at 1.25 turns, or 0.5 s into its second pass, where Y
        // is 0.5. The reported time keeps the whole turns. Layer 0 has meanwhile finished "Fly"
        // and holds x at 4.
        rig.Host.Step(2.5f);
        Assert.Equal(0.5f, rig.Body.Transform.LocalPosition.Y, 3);
        Assert.Equal(1.25f, rig.Animator.GetNormalizedTime(1), 3);
        Assert.Equal(4f, rig.Body.Transform.LocalPosition.X, 3);

        // A normalized time past one turn poses the same as its fraction.
        rig.Animator.Play("Bob", 1, 3.25f);
        Assert.Equal(0.5f, rig.Body.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Unknown_states_and_missing_paths_warn_without_changing_the_pose()
    {
        var log = new CaptureLogSink();
        // The log is static and outlives the test, so the sink has to be removed even when an
        // assertion throws.
        EngineLog.AddSink(log);
        try
        {
            using var rig = new ShipRig();
            rig.Animator.Play("Fly", 0, 0.5f);
            rig.Animator.Play("NoSuchState", 0, 1f);
            // X still at 2 shows that the failed Play did not disturb the pose "Fly" had set.
            Assert.Equal(2f, rig.Body.Transform.LocalPosition.X, 3);
            Assert.True(log.Contains(LogLevel.Warning, "has no state with hash"));

            // The first track points at a child that does not exist, the second at a real one. The
            // good track must still apply, and its single key holds for the whole clip.
            rig.Animator.AddState(new AnimationClip("Ghost", 1f).Track("Body/Nothing", AnimatedProperty.LocalScaleX, (0f, 3f))
                .Track("Body", AnimatedProperty.LocalScaleX, (0f, 0.5f)));
            rig.Animator.Play("Ghost");
            rig.Animator.Play("Ghost", 0, 0.5f);
            Assert.Equal(0.5f, rig.Body.Transform.LocalScale.X, 3);
            // "Ghost" was played twice, yet the missing path may be reported only once.
            Assert.Single(log.Entries, e => e.Text.Contains("Body/Nothing", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Takes one scale for both axes, since "Fly" drives X and Y with identical keys.
    /// </summary>
    private static void AssertPose(ShipRig rig, float x, float scale, float angle, float alpha, bool flameOn)
    {
        var body = rig.Body.Transform;
        Assert.Equal(x, body.LocalPosition.X, 3);
        Assert.Equal(scale, body.LocalScale.X, 3);
        Assert.Equal(scale, body.LocalScale.Y, 3);
        Assert.Equal(angle, body.LocalEulerZ, 2);
        Assert.Equal(alpha, rig.Body.Color.A, 3);
        Assert.Equal(flameOn, rig.Flame.ActiveSelf);
    }

    /// <summary>A ship with a body sprite and a flame below it, and a one-second "Fly" clip.</summary>
    private sealed class ShipRig : IDisposable
    {
        /// <summary>
        /// Track paths are relative to the object carrying the Animator, so they start at "Body"
        /// and not at "Ship"; renaming a child breaks its tracks.
        /// </summary>
        public ShipRig()
        {
            Host = new EngineHost();
            var root = new SceneObject("Ship");
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform);
            Body = body.AddComponent<SpriteRenderer>();
            Body.Color = new Color(0.2f, 0.4f, 0.6f);
            Flame = new SceneObject("Flame");
            Flame.Transform.SetParent(body.Transform);
            Flame.SetActive(false);
            Animator = root.AddComponent<Animator>();
            Animator.AddState(new AnimationClip("Fly", 1f)
                .Track("Body", AnimatedProperty.LocalPositionX, (0f, 0f), (1f, 4f))
                .Track("Body", AnimatedProperty.LocalScaleX, (0f, 1f), (1f, 2f))
                .Track("Body", AnimatedProperty.LocalScaleY, (0f, 1f), (1f, 2f))
                .Track("Body", AnimatedProperty.RotationZ, (0f, 0f), (1f, 90f))
                .Track("Body", AnimatedProperty.SpriteAlpha, (0f, 1f), (1f, 0f))
                .Track("Body/Flame", AnimatedProperty.Active, (0f, 0f), (0.75f, 1f)));
        }

        public EngineHost Host { get; }

        public Animator Animator { get; }

        public SpriteRenderer Body { get; }

        public SceneObject Flame { get; }

        public void Dispose() => Host.Dispose();
    }
}
