/*
 * Exercises the windows manager through its promise-returning lookups and through
 * InstantiateWindow. Each test registers a template in Content or builds one, asks the manager for
 * a window, runs frames where loading or animation needs them, then reads the promise state, the
 * window or the error log. The manager, content, log and host come from the base class and are
 * shared by the helpers, while the placement and start-up tests build managers of their own
 * because they depend on what happens before or during Init. Belonging to the "Host" collection
 * keeps these tests from running in parallel with the other host tests.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Tests.Windows;

/// <summary>Windows got by class or by link: loading once, holding, the refusals, placement on the root canvases.</summary>
[Collection("Host")]
public sealed class WindowLookupTests : WindowsTest
{
    /// <summary>
    /// Both requests are made before any frame runs, so the second cannot find a held window and
    /// has to end up with the first one's.
    /// </summary>
    [Fact]
    public void A_singleton_window_loads_once_and_two_early_requests_get_the_same_window()
    {
        // With preload off the load needs frames, which is why the promises are still pending
        // below; the link tests leave the argument out and see a resolved promise straight after
        // the call.
        Content.Template<WindowLink>(typeof(PopUpP).ToAddress(), () => TestWindows.Build<PopUpP>(false, false, false, true), preload: false);

        var first = Manager.GetWindow<PopUpP>();
        var second = Manager.GetWindow<PopUpP>();
        Assert.Equal(PromiseState.Pending, first.CurrentState);
        Frames(3);

        // Done on a settled promise calls back at once, so both variables are filled before the
        // asserts.
        PopUpP? a = null, b = null;
        first.Done(w => a = w);
        second.Done(w => b = w);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.False(a!.IsShown);
        Assert.Equal(1, a.WarmUps);
        // The refusal is expected: a second creation for the class is turned away with this error,
        // yet both callers still receive the one held window.
        Assert.True(Logged(LogLevel.Error, "Ignoring window PopUpP of type PopUpP. There can only be one singleton window type at a time!"));
        Assert.Equal(PromiseState.Resolved, Manager.GetWindow<PopUpP>().CurrentState);
    }

    [Fact]
    public void Link_windows_are_held_by_path_and_a_second_creation_for_a_link_is_refused()
    {
        // The second link comes from its own Create call and shares only the path, so finding the
        // same window through it shows that the path is the key.
        var link = Content.Template<WindowLink>("Windows/Offer", () => TestWindows.Build<PopUpQ>(false, false, false, true));
        var samePath = Link.Create<WindowLink>("Windows/Offer");

        var shown = Manager.Show<PopUpQ>(link);
        Assert.Equal(PromiseState.Resolved, shown.CurrentState);
        // Asking for the interface is enough here: the held window only has to be assignable to
        // the requested type.
        IWindow? byOther = null;
        Manager.GetWindow<IWindow>(samePath).Done(w => byOther = w);
        PopUpQ? window = null;
        shown.Done(w => window = w);

        Assert.Same(window, byOther);
        Assert.True(window!.IsShown);
        // Passing the held window in as a template for a used path must log the refusal and leave
        // the first window in place.
        Manager.InstantiateWindow(window, samePath);
        Assert.True(Logged(LogLevel.Error, "Ignoring window PopUpQ of type PopUpQ. Already created window with link: Windows/Offer!"));
    }

    [Fact]
    public void A_held_window_asked_for_as_another_class_is_refused_and_stays_held()
    {
        var link = Content.Template<WindowLink>("Windows/Offer", () => TestWindows.Build<PopUpQ>(false, false, false, true));
        Manager.GetWindow<PopUpQ>(link);

        Exception? error = null;
        // The link already holds a PopUpQ, so the request for a PopUpR finds a window but fails
        // the cast. That reaches the caller as a rejection, not as a throw from GetWindow.
        Manager.GetWindow<PopUpR>(link).Catch(e => error = e);

        Assert.IsType<InvalidCastException>(error);
        Assert.Equal("Trying to cast window of type PopUpQ to type PopUpR", error!.Message);
        // A failed cast must not drop the held window; a request with the right class still
        // resolves.
        Assert.Equal(PromiseState.Resolved, Manager.GetWindow<PopUpQ>(link).CurrentState);
    }

    [Fact]
    public void A_refused_creation_fails_the_request_once_instead_of_loading_again()
    {
        // Takes the singleton place for PopUpQ first, so the window made for the link is refused
        // by the class rule and not by the path rule.
        Make<PopUpQ>();
        var link = Content.Template<WindowLink>("Windows/Offer", () => TestWindows.Build<PopUpQ>(false, false, false, true));
        // The counter belongs to the whole asset store, so only its growth from here on counts.
        var operations = AssetStore.Current.OperationsStarted;

        Exception? error = null;
        var request = Manager.GetWindow<PopUpQ>(link);
        request.Catch(e => error = e);
        // Five frames leave room for a repeated load to show itself, if a refusal were to start
        // one.
        Frames(5);

        Assert.Equal(PromiseState.Rejected, request.CurrentState);
        Assert.Contains("refused", error!.Message, StringComparison.Ordinal);
        Assert.True(Logged(LogLevel.Error, "There can only be one singleton window type at a time!"));
        // One load at most: zero also passes, for a template that needs no new operation, while a
        // retry after the refusal would push the count higher.
        Assert.True(AssetStore.Current.OperationsStarted - operations <= 1);
    }

    [Fact]
    public void A_singleton_template_that_cannot_load_is_reported_and_the_next_request_tries_again()
    {
        // Content has an entry, but none at the address made from PopUpR's type, so the lookup by
        // class has nothing to load.
        Content.Template<WindowLink>("Windows/Unrelated", () => new SceneObject("Unrelated"));

        Exception? error = null;
        var request = Manager.Show<PopUpR>();
        request.Catch(e => error = e);
        Frames(3);

        Assert.NotNull(error);
        Assert.True(Logged(LogLevel.Error, "<b>Cannot load singleton Window of type PopUpR. Add [AddrSingleton] attribute to it in order to load it using its type.</b>"));
        // Registered only after the failure, so the resolved request shows that a failed load is
        // not remembered against the class.
        Content.Template<WindowLink>(typeof(PopUpR).ToAddress(), () => TestWindows.Build<PopUpR>(false, false, false, true));
        Assert.Equal(PromiseState.Resolved, Manager.GetWindow<PopUpR>().CurrentState);
    }

    /// <summary>
    /// The top 120 of 2400 pixels lie outside the safe area (2400 - 2280), which is 0.05 of the
    /// screen height. A window that ignores the notch is expected to reach 1 + 0.05 = 1.05; one
    /// that respects it stops at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1.05f)]
    [InlineData(false, 1f)]
    public void A_full_screen_window_fills_its_canvas_and_reaches_over_the_notch_only_when_it_ignores_it(bool ignoreNotch, float top)
    {
        // The screen size and safe area are in place before the manager is made, so its canvases
        // start out with them.
        Host.Device.Screen.SetSize(1080, 2400);
        Host.Device.Screen.SafeArea = new Rect(0f, 0f, 1080f, 2280f);
        MakeManager(withTopBar: false);
        var template = SceneObject.CreateTemplate(() =>
        {
            var root = TestWindows.Build<WindowA>(true, false, false, false);
            root.GetComponent<WindowA>()!.ignoreNotchOffset = ignoreNotch;
            // A size the fill has to overwrite; without it the zero SizeDelta checked below could
            // simply come from the template.
            root.RectTransform!.SizeDelta = new Vector2(300f, 300f);
            return root;
        });

        var window = Manager.InstantiateWindow(template.GetComponent<WindowA>()!, null)!;

        Assert.Equal(new Vector2(1f, top), window.RectTransform.AnchorMax);
        Assert.Equal(Vector2.Zero, window.RectTransform.AnchorMin);
        Assert.Equal(Vector2.Zero, window.RectTransform.SizeDelta);
        // The parent is the safe area's rectangle, so an anchor of 1 is the top of the safe area
        // and 1.05 lies above it.
        Assert.Same(((RootCanvas)Manager.GetRootCanvas(CanvasType.Window)).safeAreaRect, window.RectTransform.Parent);
    }

    /// <summary>
    /// Covers both layouts on one canvas type the manager lacks: the pop-up is left as its template
    /// has it, the full-screen window is stretched.
    /// </summary>
    [Fact]
    public void A_pop_up_keeps_its_templates_anchors_and_place_and_a_window_on_a_missing_canvas_gets_a_default_one()
    {
        // A manager on an empty object has no canvases beneath it, so asking for the HUD one
        // forces a default to be made.
        var bare = new SceneObject("Bare Manager").AddComponent<WindowsManager>();
        bare.SetUp(App);
        bare.Init();
        var popUp = SceneObject.CreateTemplate(() =>
        {
            // Anchors, position and size all get distinct values, so that a reset or a swap of any
            // of them would be seen.
            var root = TestWindows.Build<PopUpP>(false, false, false, false, CanvasType.HUD);
            var rt = root.RectTransform!;
            rt.AnchorMin = new Vector2(0.2f, 0.1f);
            rt.AnchorMax = new Vector2(0.8f, 0.3f);
            rt.AnchoredPosition = new Vector2(10f, 20f);
            rt.SizeDelta = new Vector2(30f, 40f);
            return root;
        });
        var notched = SceneObject.CreateTemplate(() =>
        {
            var root = TestWindows.Build<WindowA>(true, false, false, false, CanvasType.HUD);
            root.GetComponent<WindowA>()!.ignoreNotchOffset = true;
            return root;
        });

        var p = bare.InstantiateWindow(popUp.GetComponent<PopUpP>()!, null)!;
        var a = bare.InstantiateWindow(notched.GetComponent<WindowA>()!, null)!;

        Assert.Equal((new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.3f)), (p.RectTransform.AnchorMin, p.RectTransform.AnchorMax));
        Assert.Equal((new Vector2(10f, 20f), new Vector2(30f, 40f)), (p.RectTransform.AnchoredPosition, p.RectTransform.SizeDelta));
        var hud = (RootCanvas)bare.GetRootCanvas(CanvasType.HUD);
        Assert.Equal("HUDs", hud.Owner.Name);
        // On the default canvas the pop-up hangs directly from the canvas rectangle, unlike
        // windows on the template's Window canvas, which go under safeAreaRect.
        Assert.Same(hud.RectTransform, p.RectTransform.Parent);
        // Two windows ask for the HUD canvas but only one warning is logged: the second window
        // reuses the canvas made for the first.
        Assert.Equal(1, Log.At(LogLevel.Warning).Count(e => e.Text == "Canvas root of type HUD not found. Creating default one"));

        // No safe area was ever applied there: the window reaches the canvas's own top, not 0.
        Assert.Equal(new Vector2(1f, 1f), a.RectTransform.AnchorMax);
    }

    [Fact]
    public void A_window_made_before_the_module_starts_goes_to_the_templates_own_canvas()
    {
        var manager = WindowsContent.BuildManager().GetComponent<WindowsManager>()!;
        var template = SceneObject.CreateTemplate(() => TestWindows.Build<PopUpP>(false, false, false, false));

        // Runs before SetUp and Init on purpose: creation must find the manager's own canvases
        // without waiting for the module to start.
        var early = manager.InstantiateWindow(template.GetComponent<PopUpP>()!, null)!;
        manager.SetUp(App);
        manager.Init();

        Assert.Same(((RootCanvas)manager.GetRootCanvas(CanvasType.Window)).safeAreaRect, early.RectTransform.Parent);
        // A default canvas made for the early window would have logged this warning and left the
        // window outside the manager's own canvases.
        Assert.DoesNotContain(Log.At(LogLevel.Warning), e => e.Text.Contains("Creating default one", StringComparison.Ordinal));
    }

    [Fact]
    public void A_marked_window_is_made_hidden_when_the_manager_starts_and_warms_up_once_the_modules_are_ready()
    {
        // The state is set, and the template registered, before the manager is made, because the
        // marked window is created during the manager's start and its warm-up depends on the state
        // at that time.
        Plinth.Core.App.SetState(AppState.CoreModulesInitialized);
        Content.Template<WindowLink>(typeof(WarmWindow).ToAddress(), () => TestWindows.Build<WarmWindow>(false, false, false, false));

        var manager = MakeManager(withTopBar: false);
        WarmWindow? warm = null;
        var found = manager.GetWindow<WarmWindow>();
        found.Done(w => warm = w);

        Assert.Equal(PromiseState.Resolved, found.CurrentState);
        Assert.False(warm!.IsShown);
        // Created but not yet warmed up: the warm-up waits for the ModulesInitialized state set
        // next, and then runs once.
        Assert.Equal(0, warm.WarmUps);
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        Assert.Equal(1, warm.WarmUps);
    }

    [Fact]
    public void Hide_all_hides_singleton_windows_and_drops_link_windows_from_the_stack_without_hiding_them()
    {
        // One window of each kind is on the stack, so a single HideAll shows both treatments.
        var link = Content.Template<WindowLink>("Windows/Offer", () => TestWindows.Build<PopUpQ>(false, false, false, true));
        var single = Make<PopUpP>();
        single.Show();
        Manager.Show(link);
        Settle();

        Manager.HideAll();
        Settle();

        Assert.False(single.IsShown);
        Assert.True(Manager.GetWindow<PopUpQ>(link).CurrentState == PromiseState.Resolved);
        PopUpQ? linked = null;
        Manager.GetWindow<PopUpQ>(link).Done(w => linked = w);
        // IsShown and the stack can disagree: after HideAll the link window is still visible and
        // still held by its path, though the stack is empty.
        Assert.True(linked!.IsShown);
        Assert.Empty(Manager.GetWindowStack());
    }

    [Fact]
    public void Hiding_a_window_never_created_creates_it_hidden()
    {
        // Hide by class has neither a link nor an instance to go by, so the template has to sit at
        // the address of the type.
        Content.Template<WindowLink>(typeof(PopUpR).ToAddress(), () => TestWindows.Build<PopUpR>(false, false, false, true));

        Manager.Hide<PopUpR>();
        Settle();

        Assert.Equal(PromiseState.Resolved, Manager.GetWindow<PopUpR>().CurrentState);
        // The window made by the hide leaves no entry on the stack.
        Assert.Empty(Manager.GetWindowStack());
    }
}
