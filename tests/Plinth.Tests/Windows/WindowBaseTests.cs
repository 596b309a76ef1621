/*
 * Covers the parts that windows are built on: the hide promise, position and drawing order, the
 * bounce, fade and slide animations, the safe area, the backdrop and the start of the top bar.
 * Animations are called directly with a progress value, so their results can be worked out by hand
 * without running frames. Window tests use the shared manager, while the safe area and top bar
 * tests build their own, because screen size or application state has to be set before the manager
 * starts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.Tests.Windows;

/// <summary>The window base, the root canvases with the safe area, and the window animations.</summary>
[Collection("Host")]
public sealed class WindowBaseTests : WindowsTest
{
    [Fact]
    public void Readers_before_a_hide_share_one_promise_settled_by_it_and_a_later_reader_gets_a_new_one()
    {
        var window = Make<PopUpP>();
        window.Show();
        Settle();

        // Has to be read before the close: a read after the hide gives a new promise that waits
        // for the next hide.
        var first = window.HidePromise;
        var second = window.HidePromise;
        window.HandleCloseButtonClick();
        Settle();

        Assert.Same(first, second);
        Assert.Equal(PromiseState.Resolved, first.CurrentState);
        Assert.Equal(PromiseState.Pending, window.HidePromise.CurrentState);
        Assert.NotSame(first, window.HidePromise);
    }

    [Fact]
    public void A_window_shown_again_is_back_at_its_place_and_drawn_above_its_siblings_at_start_and_end()
    {
        var p = Make<PopUpP>();
        var q = Make<PopUpQ>();
        var home = p.RectTransform.LocalPosition;
        p.Show();
        Settle();
        // Stands for a window left out of place by dragging or an animation; the next show must
        // undo it.
        p.RectTransform.LocalPosition = new Vector3(40f, 50f, 0f);
        p.HandleCloseButtonClick();
        Settle();

        p.Show();
        // Checked before any frame passes, so the show has to restore the place and the order
        // within the call itself.
        Assert.Equal(home, p.RectTransform.LocalPosition);
        Assert.Equal(p.RectTransform.Parent!.ChildCount - 1, p.RectTransform.SiblingIndex);
        // Puts the other window on top during the animation, so that the check below proves the
        // end of the show raises the window again.
        q.RectTransform.SetAsLastSibling();
        Settle();

        Assert.Equal(p.RectTransform.Parent!.ChildCount - 1, p.RectTransform.SiblingIndex);
    }

    [Theory]
    [InlineData(0.25f, 1.04f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.8f, 1f, 1.6f)]
    public void A_bounce_with_speed_two_reaches_the_end_of_its_curve_at_half_time(float t, float scale, float alpha)
    {
        // The curve runs through 0.9 at 0, 1.04 at 0.5 and 1 at 1. With speed two, t 0.25 reads it
        // at 0.5 and gives 1.04 with alpha 0.5; t 0.8 reads at 1.6, past the last key, and stays
        // at 1.
        Content.Asset<CurveLink>("Configs/Curves/Show", Curve(AnimationCurve.Linear(0f, 0.9f, 0.5f, 1.04f), (1f, 1f)));
        var bounce = new SceneObject("Panel").AddComponent<BounceWindowAnimation>();
        var group = bounce.Owner.AddComponent<CanvasGroup>();
        bounce.canvasGroup = group;
        bounce.speed = 2f;
        bounce.showCurve = Link.Create<CurveLink>("Configs/Curves/Show");

        bounce.ProcessShowing(t);

        Assert.Equal(scale, bounce.Transform.LocalScale.X, 3);
        // The third case lists alpha as 1.6, simply 0.8 times two; the group itself has to stop at
        // 1.
        Assert.Equal(Math.Min(1f, alpha), group.Alpha, 3);
    }

    [Fact]
    public void Fade_and_slide_animations_move_as_their_speed_and_curves_say()
    {
        var fade = new SceneObject("Fade").AddComponent<FadeWindowAnimation>();
        fade.canvasGroup = fade.Owner.AddComponent<CanvasGroup>();
        fade.ProcessHiding(0.25f);
        // Hiding runs backwards from full: 1 minus 0.25.
        Assert.Equal(0.75f, fade.canvasGroup.Alpha, 4);

        // Built asleep, as a template copy is, so the animations wake with their fields set.
        var root = SceneObject.CreateRect("Root").RectTransform!;
        root.Owner.SetActive(false);
        root.SizeDelta = new Vector2(1000f, 2000f);
        var panel = WindowLook.Rect(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        var cover = WindowLook.Stretched(root, "Cover").Owner.AddComponent<Image>();
        cover.Color = new Color(0f, 0f, 0f, 0.6f);
        var up = root.Owner.AddComponent<BottomUpWindowAnimation>();
        up.panel = panel;
        up.coverImage = cover;
        var down = root.Owner.AddComponent<TopDownWindowAnimation>();
        down.panel = panel;
        root.Owner.SetActive(true);

        // The cover's own alpha is taken over on waking and becomes the full strength that showing
        // builds up to.
        Assert.Equal(0.6f, up.coverAlpha, 4);
        up.ProcessShowing(0.25f);
        // The panel travels its own height of 600: at 0.25 three quarters are left, so it stands
        // 450 below its place. The cover has a quarter of 0.6, which is 0.15.
        Assert.Equal(-450f, panel.LocalPosition.Y, 2);
        Assert.Equal(0.15f, cover.Color.A, 4);
        up.ProcessHiding(1f);
        Assert.Equal(-600f, panel.LocalPosition.Y, 2);
        Assert.Equal(0f, cover.Color.A, 4);
        down.ProcessShowing(0.5f);
        // The same distance from the other side: half of 600 is left, above the place this time.
        Assert.Equal(300f, panel.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_safe_area_sets_the_safe_rect_and_the_notch_offset_and_a_canvas_without_one_keeps_zero()
    {
        Host.Device.Screen.SetSize(1080, 2400);
        // The top 120 of 2400 pixels are cut off, so the safe rect ends at 2280 / 2400 = 0.95. The
        // notch offset is 1 plus the missing 0.05; dividing 2400 by 2280 would give 1.0526
        // instead.
        Host.Device.Screen.SafeArea = new Rect(0f, 0f, 1080f, 2280f);
        var manager = MakeManager(withTopBar: false);
        Host.Step(Frame);
        var windows = (RootCanvas)manager.GetRootCanvas(CanvasType.Window);

        Assert.Equal(Vector2.Zero, windows.safeAreaRect!.AnchorMin);
        Assert.Equal(1f, windows.safeAreaRect.AnchorMax.X, 4);
        Assert.Equal(0.95f, windows.safeAreaRect.AnchorMax.Y, 4);
        Assert.Equal(1.05f, windows.TopNotchOffsetNormalized, 4);

        var bare = SceneObject.CreateRect("Bare");
        bare.AddComponent<Canvas>();
        var plain = bare.AddComponent<RootCanvas>();
        // This canvas has no safe rect, so the call must leave the offset at zero, and the
        // canvas's own rect serves as its RectTransform.
        plain.ApplySafeArea();
        Assert.Equal(0f, plain.TopNotchOffsetNormalized);
        Assert.Same(bare.RectTransform, plain.RectTransform);

        Host.Device.Screen.SafeArea = new Rect(0f, float.NaN, 1080f, 2280f);
        // Seven is a marker that no real screen here would give. If it is still there afterwards,
        // a safe area containing NaN was ignored and not written into the layout.
        windows.TopNotchOffsetNormalized = 7f;
        windows.ApplySafeArea();
        Assert.Equal(7f, windows.TopNotchOffsetNormalized);
    }

    [Fact]
    public void The_backdrop_reaches_beyond_its_parent_and_a_tap_on_it_is_the_close_request()
    {
        var dialog = Make<PopUpP>(close: true);
        var cover = WindowLook.Stretched(dialog.RectTransform, "Cover").Owner.AddComponent<WindowCover>();
        dialog.Show();
        Settle();

        // The backdrop stretches half a parent size past the right and top edges, while its lower
        // left corner stays at the parent's.
        Assert.Equal(new Vector2(1.5f, 1.5f), cover.Owner.RectTransform!.AnchorMax);
        Assert.Equal(Vector2.Zero, cover.Owner.RectTransform.AnchorMin);
        cover.OnPointerClick(null!);
        Settle();
        Assert.False(dialog.IsShown);

        var orphan = SceneObject.CreateRect("Orphan").AddComponent<WindowCover>();
        // With no window above it the cover has nothing to close; the test passes as long as the
        // click doesn't throw.
        orphan.OnPointerClick(null!);
    }

    [Fact]
    public void The_top_bar_starts_hidden_and_runs_its_own_start_once_the_modules_are_ready()
    {
        // Goes back to the state before the modules are ready, so that the manager starts too
        // early for the bar's own start. The class is written in full because plain App means the
        // fixture's member here.
        Plinth.Core.App.SetState(AppState.CoreModulesInitialized);
        var bar = SceneObject.CreateRect("Bar");
        bar.AddComponent<Canvas>();
        var top = bar.AddComponent<CountingBar>();
        var root = WindowsContent.BuildManager(() => bar);
        var manager = root.GetComponent<WindowsManager>()!;
        manager.SetUp(App);
        manager.Init();

        Assert.False(top.IsShown);
        Assert.False(bar.GetComponent<Canvas>()!.Enabled);
        // Setting up and starting the manager must not run the bar's start; the state change below
        // does, exactly once.
        Assert.Equal(0, top.Started);
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        Assert.Equal(1, top.Started);
        manager.SetTopBarShown(true);
        Assert.True(bar.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// Wraps a curve in an asset, with the extra keys appended to those the given curve already
    /// has.
    /// </summary>
    private static Curve Curve(AnimationCurve curve, params (float Time, float Value)[] more)
    {
        var asset = DataAsset.CreateInstance<Curve>();
        var keys = curve.Keys.ToList();
        keys.AddRange(more.Select(k => new Keyframe(k.Time, k.Value)));
        asset.curve = new AnimationCurve(keys.ToArray());
        return asset;
    }

    private sealed class CountingBar : TopBar
    {
        public int Started { get; private set; }

        /// <summary>
        /// Counts calls, so that a second start would show up as well as a missing one.
        /// </summary>
        public override void OnInit() => Started++;
    }
}
