/*
 * Tests the visual and audible feedback pieces: bounces, click sounds, manually posed animations,
 * pooled particles, pop texts and small self-running behaviours. Time moves only when Frames steps
 * the host by 1/60 s, so durations are checked by counting frames. Setting the host's time scale
 * to 0 tells the two clocks apart: what still advances runs on real time, what stands still runs
 * on game time. The constructor installs coroutine and timer modules in the app before each test,
 * because xUnit creates a new instance of the class for each one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.CoroutineManager;
using Plinth.CoroutineTimer;
using Plinth.Sound;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;
using Plinth.Views;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class EffectsTests : HostTest
{
    private const float Frame = 1f / 60f;

    public EffectsTests()
    {
        App.Coroutine = MakeModule<Plinth.CoroutineManager.CoroutineManager>();
        App.Timer = MakeModule<Plinth.CoroutineTimer.CoroutineTimer>();
    }

    /// <summary>
    /// The row with time scale 0 proves the use of real time: both rows must pass with the same
    /// frame counts.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_bounce_shrinks_to_about_ninety_percent_and_grows_back_exactly_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var button = new SceneObject("Button");
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var bounce = button.AddComponent<BounceAnimation>();
        Host.Time.TimeScale = timeScale;
        Frames(1);

        bounce.Click();
        Frames(9);
        // Divided by the starting scale of 2, so the range applies to the proportion and not to
        // the absolute size.
        var pressed = button.Transform.LocalScale.X / 2f;
        Assert.InRange(pressed, 0.9f, 0.92f);
        // Three more frames change nothing: the shrink is over and the button holds its pressed
        // size until released.
        Frames(3);
        Assert.Equal(pressed, button.Transform.LocalScale.X / 2f);

        bounce.Release();
        // The release starts from exactly 0.9 times the original, 2 x 0.9 = 1.8, whatever the
        // shrink had reached. Growing back takes nine frames, 0.15 s, and must land on the exact
        // original so that repeated presses cause no drift.
        Assert.Equal(1.8f, button.Transform.LocalScale.X, 4);
        Frames(8);
        Assert.True(button.Transform.LocalScale.X < 2f);
        Frames(1);
        Assert.Equal(new Vector3(2f, 2f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_release_without_a_press_does_nothing_and_a_short_press_still_bounces_from_the_pressed_size()
    {
        var button = new SceneObject("Button");
        var bounce = button.AddComponent<BounceAnimation>();
        Frames(1);

        bounce.Release();
        Frames(2);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        bounce.Click();
        Frames(2);
        // Only two frames into the shrink, yet the scale jumps straight to 0.9 and grows from
        // there.
        bounce.Release();
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        Frames(12);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(bounce.Clicked);
    }

    [Fact]
    public void A_press_plays_its_click_sound_once_and_an_empty_sound_plays_nothing()
    {
        var voices = new VoiceLog();
        Host.Audio = voices;
        // Storage is installed, set up and initialised before the sound manager is made; the
        // manager is then registered under its interface, as the link is built from ISoundManager.
        var storage = new SaveStorageManager();
        App.Storage = storage;
        storage.SetUp(App);
        storage.Init();
        App.ReadyModules[ModuleLink.Create<ISoundManager>()] = MakeModule<SoundManager>();
        var click = Content.Sound<AudioClipLink>("Sounds/Click");

        var silent = new SceneObject("Silent").AddComponent<BounceAnimation>();
        var loud = new SceneObject("Loud").AddComponent<BounceAnimation>();
        loud.clickSound = click;

        silent.Click();
        // This button has no click sound assigned, so no voice may start; the single voice after
        // the second press then belongs to the loud one.
        Assert.Empty(voices.Started);
        loud.Click();
        Assert.Single(voices.Started);
        Assert.Same(click.Value, voices.Started[0].Clip);
    }

    [Fact]
    public void A_manual_animator_stops_short_of_the_end_in_both_forms_and_holds_its_pose_while_not_animating()
    {
        var ship = new SceneObject("Ship");
        var animator = ship.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Fly", 2f).Track(string.Empty, AnimatedProperty.LocalPositionX, TrackInterpolation.Linear, (0f, 0f), (2f, 10f)));
        animator.AddState(new AnimationClip("Portal", 1f).Track(string.Empty, AnimatedProperty.LocalScaleX, TrackInterpolation.Linear, (0f, 0f), (1f, 1f)));
        var manual = ship.AddComponent<ManualAnimator>();
        // Index 0 in the calls below refers to this list, so it means Portal.
        manual.stateHashes = [Animator.StringToHash("Portal")];
        manual.IsAnimating = false;

        // A full 1 is held back to 0.999 when the state is given by name, so x is 0.999 x 10 =
        // 9.99. Given by index, the limit is 0.99. Negative input becomes 0 in both forms.
        manual.Evaluate(1f, "Fly");
        Assert.Equal(0.999f, animator.GetNormalizedTime(), 4);
        Assert.Equal(9.99f, ship.Transform.LocalPosition.X, 3);

        manual.Evaluate(1f, 0);
        Assert.Equal(Animator.StringToHash("Portal"), animator.GetCurrentStateHash());
        Assert.Equal(0.99f, animator.GetNormalizedTime(), 4);

        manual.Evaluate(-0.5f, 0);
        Assert.Equal(0f, animator.GetNormalizedTime());
        manual.Evaluate(-0.5f, "Fly");
        Assert.Equal(0f, animator.GetNormalizedTime());
        manual.Evaluate(0.25f, "Fly");
        // Half a second passes without moving the pose: a quarter of the way to 10 stays 2.5.
        Frames(30);
        Assert.Equal(2.5f, ship.Transform.LocalPosition.X, 3);

        // The list has one entry, so index 3 is answered with a warning and no exception.
        manual.Evaluate(0.5f, 3);
        Assert.True(Logged(LogLevel.Warning, "no state at index 3"));
    }

    [Fact]
    public void Six_plays_within_one_duration_on_a_pool_of_five_make_a_sixth_instance_and_all_six_go_back()
    {
        var template = SceneObject.CreateTemplate(() =>
        {
            var fx = new SceneObject("Sparks");
            fx.AddComponent<ParticleEmitter>().Duration = 0.5f;
            return fx;
        });
        var holder = new SceneObject("Effect");
        // The object is inactive while fx is assigned, because the pool is filled from that
        // template by the time the object has been activated.
        holder.SetActive(false);
        var effect = holder.AddComponent<ParticleEffect>();
        effect.fx = template.GetComponent<ParticleEmitter>();
        holder.SetActive(true);
        Assert.Equal(5, effect.Pool!.CurrentCapacity);
        Assert.Equal(5, holder.Transform.ChildCount);
        Assert.All(holder.Transform.Children, c => Assert.False(c.Owner.ActiveSelf));

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        for (var i = 0; i < 6; i++)
        {
            effect.Play(new Vector3(i, 2f, 0f), turn);
        }

        Assert.Equal(6, holder.Transform.ChildCount);
        // CurrentCapacity counts the instances waiting in the pool: 5 at first, 0 with six in use,
        // and 6 once the extra instance has come back as well.
        Assert.Equal(0, effect.Pool.CurrentCapacity);
        var last = holder.Transform.Children[5];
        Assert.Equal(new Vector3(5f, 2f, 0f), last.Position);
        Assert.True(last.Owner.GetComponent<ParticleEmitter>()!.IsPlaying);

        // Instances return on real time, since game time stands still. After 25 frames, 0.42 s,
        // the 0.5 s duration is not over; after 35 frames, 0.58 s, it is.
        Host.Time.TimeScale = 0f;
        Frames(25);
        Assert.Equal(0, effect.Pool.CurrentCapacity);
        Frames(10);
        Assert.Equal(6, effect.Pool.CurrentCapacity);
    }

    [Fact]
    public void A_shown_pop_text_rises_fades_and_scales_on_game_time_and_goes_back_to_its_pool_when_it_ends()
    {
        var views = MakeModule<ViewFactory>();
        var link = Content.Template<ViewLink>("Views/Pop", () =>
        {
            var root = new SceneObject("Pop");
            var pop = root.AddComponent<PopText>();
            pop.text = root.AddComponent<RichText>();
            pop.gradient = new Gradient([new GradientColorKey(Color.White, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            pop.scaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
            return root;
        });
        views.WarmUp<PopText>(link, 2);
        var pop = views.Create<PopText>(link)!;
        var pool = Plinth.Core.Pooling.Pool.GetPool(0);
        // Two were warmed up and Create took one of them, leaving one.
        Assert.Equal(1, pool.CurrentCapacity);

        pop.Show("+5", new Vector3(3f, 1f, -1f), Quaternion.Identity);
        Assert.Equal("+5", pop.text!.Text);
        Assert.Equal(1f, pop.text.Color.A);

        Host.Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(new Vector3(3f, 1f, -1f), pop.Transform.Position);

        Host.Time.TimeScale = 1f;
        // Half of the one second life: the text has risen 0.5 from y = 1, its alpha has fallen to
        // 0.5 and the curve from 1 to 2 stands at 1.5.
        Frames(30);
        Assert.Equal(1.5f, pop.Transform.Position.Y, 2);
        Assert.Equal(0.5f, pop.text.Color.A, 2);
        Assert.Equal(1.5f, pop.Transform.LocalScale.X, 2);
        Assert.True(pop.Active);

        // 61 frames in total, just past the end. The height must be exactly 2 and not overshoot
        // with the last frame.
        Frames(31);
        Assert.Equal(2f, pop.Transform.Position.Y, 4);
        Assert.Equal(new Vector2(3f, -1f), new Vector2(pop.Transform.Position.X, pop.Transform.Position.Z));
        Assert.False(pop.Active);
        Assert.False(pop.Owner.ActiveSelf);
        Assert.Equal(2, pool.CurrentCapacity);

        // The text went back by itself, so returning everything must not add it a second time.
        views.ReturnEverythingToPool();
        Assert.Equal(2, pool.CurrentCapacity);
    }

    [Fact]
    public void Self_running_behaviours_follow_their_clocks_rotator_and_loop_on_real_time_flicker_and_texture_on_game_time()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Rotator>();
        spinner.speed = 90f;
        var pulse = new SceneObject("Pulse").AddComponent<CustomLoopAnimation>();
        var star = new SceneObject("Star");
        var sprite = star.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f);
        var flicker = star.AddComponent<SpriteFlicker>();
        flicker.frequency = 1f;
        var belt = new SceneObject("Belt");
        var mesh = belt.AddComponent<MeshRenderer>();
        var shared = new Material();
        mesh.Material = shared;
        // Inactive while layer, order and speed are set, so that activation applies them to the
        // renderer.
        belt.SetActive(false);
        var scroll = belt.AddComponent<TextureOffsetAnimation>();
        scroll.layer = "Factory";
        scroll.sortingOrder = 4;
        scroll.speed = 2f;
        belt.SetActive(true);
        Assert.Equal("Factory", mesh.SortingLayer);
        Assert.Equal(4, mesh.SortingOrder);
        // The belt scrolls a material of its own; otherwise the offset would move everything that
        // uses the shared one.
        Assert.NotSame(shared, mesh.Material);

        Host.Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(45f, spinner.Transform.EulerZ, 2);
        // The loop's first frame counts as time 0, so 30 frames give 29/60, while the rotator
        // turns on all 30: 90 x 0.5 = 45 degrees.
        Assert.Equal(29f / 60f, pulse.Transform.LocalScale.X, 3);
        Assert.Equal(Vector2.Zero, mesh.Material.MainTextureOffset);
        var stillAlpha = sprite.Color.A;
        Frames(5);
        Assert.Equal(stillAlpha, sprite.Color.A);

        Host.Time.TimeScale = 1f;
        Frames(30);
        // Only these 30 frames of game time count: 0.5 s at speed 2, scrolling towards negative x.
        Assert.Equal(-1f, mesh.Material.MainTextureOffset.X, 3);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        // By now 65 real frames have run, which is 64/60 s for the loop; it wraps after one second
        // and stands near 0.07.
        Assert.InRange(pulse.Transform.LocalScale.X, 0f, 0.1f);
        Assert.InRange(sprite.Color.A, 0f, 0.5f);
        Assert.NotEqual(stillAlpha, sprite.Color.A);
        Assert.Equal((0.2f, 0.4f, 0.6f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    [Fact]
    public void A_ui_button_bounce_presses_on_down_and_releases_on_up_or_exit()
    {
        var button = SceneObject.CreateRect("Button");
        var feedback = button.AddComponent<ButtonClickBounce>();
        Assert.Same(button.GetComponent<BounceAnimation>(), feedback.bounce);
        Frames(1);

        // Two presses, one ended by leaving the button and the other by lifting the pointer, so
        // either event alone has to release.
        feedback.OnPointerDown(new PointerEventData());
        Assert.True(feedback.bounce!.Clicked);
        feedback.OnPointerExit(new PointerEventData());
        Assert.False(feedback.bounce.Clicked);
        feedback.OnPointerDown(new PointerEventData());
        feedback.OnPointerUp(new PointerEventData());
        Assert.False(feedback.bounce.Clicked);
    }

    /// <summary>Frames of 1/60 s of real time, scaled by the host's time scale.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Stepping one frame at a time matters, as the behaviours react to frames and not only
            // to elapsed time.
            Host.Step(Frame);
        }
    }
}
