/*
 * Exercises the button-like UI components and the state switch by building scene objects in code,
 * sending pointer clicks straight to their handlers and reading back which objects are active. Two
 * private helpers assemble the async button and the toolbar, whose parts have to be wired before a
 * test can click them. Several checks are about order: a listener records what it sees while it
 * runs, and the recording shows whether the look changed before or after it. The class joins the
 * Host collection, and xUnit does not run tests of one collection in parallel with each other.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class ButtonTests : HostTest
{
    [Fact]
    public void A_wrapped_button_dims_while_unaffordable_and_touches_nothing_but_the_multiplier()
    {
        var button = SceneObject.CreateRect("Buy").AddComponent<ButtonWrapper>();
        var template = ColorBlock.Default with { NormalColor = new Color(0.2f, 0.4f, 0.6f), ColorMultiplier = 1.6f, FadeDuration = 0.3f };
        button.Colors = template;

        // False writes a multiplier of 0.7 and true writes 1, so the template's own 1.6 is
        // replaced and does not come back. Comparing whole blocks also proves that the normal
        // colour and the fade duration survive.
        button.SetAfforfable(false);
        Assert.Equal(template with { ColorMultiplier = 0.7f }, button.Colors);
        button.SetAfforfable(true);
        Assert.Equal(template with { ColorMultiplier = 1f }, button.Colors);

        // Three clicks are sent and one counts: the second arrives while Interactable is false,
        // the third after the listeners are gone, although the button is interactable again.
        var clicks = 0;
        IButton generic = button;
        generic.AddListener(() => clicks++);
        button.OnPointerClick(new PointerEventData());
        generic.Interactable = false;
        button.OnPointerClick(new PointerEventData());
        generic.Interactable = true;
        generic.RemoveAllListeners();
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_async_button_ignores_clicks_while_its_promise_is_pending_and_recovers_when_it_settles_either_way()
    {
        var (button, async, loading, main) = AsyncButton();
        var runs = 0;
        Promise? pending = null;
        // Each run stores a fresh promise in pending, so the test settles whichever run came last.
        async.Init(() =>
        {
            runs++;
            pending = Promise.Create();
            return pending;
        });

        button.OnPointerClick(new PointerEventData());
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(1, runs);
        Assert.True(loading.ActiveSelf);
        Assert.False(main.ActiveSelf);

        // Switching the object off and on hides the spinner while the promise is still pending,
        // yet the next click is ignored: the lock follows the promise, not the picture.
        async.Owner.SetActive(false);
        async.Owner.SetActive(true);
        Assert.False(loading.ActiveSelf);
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(1, runs);

        pending!.Reject(new InvalidOperationException("declined"));
        Assert.False(async.Loading);
        Assert.True(main.ActiveSelf);
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(2, runs);
        // The click above made pending point at the second run's promise, so this settles run two;
        // the rejected first one is done with.
        pending.Resolve();
        Assert.False(loading.ActiveSelf);

        // With a promise that is already settled, the idle look must be back as soon as the click
        // returns, without a frame being stepped.
        async.Init(Promise.Resolved);
        button.OnPointerClick(new PointerEventData());
        Assert.False(async.Loading);
        Assert.True(main.ActiveSelf);
    }

    [Fact]
    public void A_toggle_raises_only_on_clicks_and_its_listeners_run_before_its_look_follows()
    {
        var toggle = SceneObject.CreateRect("Toggle").AddComponent<SimpleToggle>();
        toggle.enabledStateObject = new SceneObject("On");
        toggle.disabledStateObject = new SceneObject("Off");
        toggle.SetGraphics();
        var heard = new List<(bool Value, bool OnShown)>();
        // Stores the new value together with the look at the moment of the call; the pair (true,
        // false) below therefore means the listener ran while the toggle still looked off.
        toggle.OnValueChanged.AddListener(v => heard.Add((v, toggle.enabledStateObject.ActiveSelf)));

        toggle.SetValue(true);
        Assert.Empty(heard);
        Assert.True(toggle.enabledStateObject.ActiveSelf);
        toggle.SetValue(false);

        toggle.OnPointerClick(new PointerEventData());

        Assert.Equal([(true, false)], heard);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.enabledStateObject.ActiveSelf);
        Assert.False(toggle.disabledStateObject.ActiveSelf);
    }

    [Fact]
    public void A_switcher_shows_itself_chosen_after_its_owner_has_cleared_the_others()
    {
        // ToList matters: the query creates scene objects, so enumerating it again would build new
        // switchers without handlers.
        var switchers = Enumerable.Range(0, 3).Select(i =>
        {
            var s = SceneObject.CreateRect("x" + i).AddComponent<Switcher>();
            s.activeIcon = new SceneObject("Icon" + i);
            s.amount = i + 1;
            return s;
        }).ToList();
        long chosen = 0;
        foreach (var s in switchers)
        {
            s.OnActivated += clicked =>
            {
                chosen = clicked.amount;
                // Clears the clicked switcher too, so it ends up shown only if it enables itself
                // after this handler returns.
                switchers.ForEach(o => o.SetEnabled(false));
            };
        }

        switchers[1].OnPointerClick(new PointerEventData());

        Assert.Equal(2, chosen);
        Assert.Equal([false, true, false], switchers.Select(s => s.activeIcon!.ActiveSelf));
    }

    [Fact]
    public void A_toolbar_selects_before_it_lays_out_and_a_click_selects_by_index_among_the_active_buttons()
    {
        var toolbar = Toolbar();
        var heard = new List<int>();
        toolbar.SelectedTab.OnValueChanged += heard.Add;

        toolbar.SetUp([new Tab("Global"), new Tab("Friends"), new Tab("Near me")], 0);
        var buttons = toolbar.tabsSet!.GetActiveElements<ToolbarButton>().ToList();
        Assert.Equal(["Global", "Friends", "Near me"], buttons.Select(b => b.nameText!.Text));
        // SetUp was given index 0, yet no button is selected: the selection went out before the
        // buttons existed, and a caller has to select again afterwards.
        Assert.All(buttons, b => Assert.False(b.Selected));

        toolbar.SetSelected(0);
        Assert.Equal([true, false, false], buttons.Select(b => b.Selected));
        Assert.True(buttons[0].selectedState!.ActiveSelf);
        Assert.False(buttons[0].unSelectedState!.ActiveSelf);

        buttons[2].OnPointerClick(new PointerEventData());
        buttons[2].OnPointerClick(new PointerEventData());
        Assert.Equal([false, false, true], buttons.Select(b => b.Selected));

        // Index 5 matches none of the three buttons, so all are deselected while the value is
        // still stored and raised.
        toolbar.SetSelected(5);
        Assert.All(buttons, b => Assert.False(b.Selected));
        Assert.Equal(5, toolbar.SelectedTab.Value);
        // SetUp gives the first 0, SetSelected(0) the second, the two clicks 2 and 2, and the last
        // call 5; a repeated value is raised again.
        Assert.Equal([0, 0, 2, 2, 5], heard);
    }

    [Fact]
    public void A_state_switch_shows_the_objects_of_the_matching_states_only()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var shared = new SceneObject("Shared");
        // The shared object belongs to both states, so state 1 not matching must not switch off
        // what state 2 switches on.
        var states = new StateSwitch<int>
        {
            states =
            [
                new StateSwitch<int>.State { state = 1, activeObjects = [a, shared] },
                new StateSwitch<int>.State { state = 2, activeObjects = [b, shared] },
            ],
        };

        states.SetUp(2);
        Assert.Equal([false, true, true], new[] { a, b, shared }.Select(o => o.ActiveSelf));

        states.SetUp(7);
        Assert.Equal([false, false, false], new[] { a, b, shared }.Select(o => o.ActiveSelf));
    }

    private static (Button Button, AsyncButton Async, SceneObject Loading, SceneObject Main) AsyncButton()
    {
        var obj = SceneObject.CreateRect("Claim");
        var button = obj.AddComponent<Button>();
        var loading = new SceneObject("Spinner");
        var main = new SceneObject("Label");
        var async = obj.AddComponent<AsyncButton>();
        async.loadingGroup = loading;
        async.mainGroup = main;
        // The groups are assigned after the component was added to its object, so it is disabled
        // and enabled once more with both in place.
        async.Owner.SetActive(false);
        async.Owner.SetActive(true);
        return (button, async, loading, main);
    }

    private static Toolbar Toolbar()
    {
        var template = SceneObject.CreateTemplate(() =>
        {
            var tab = SceneObject.CreateRect("Tab");
            var button = tab.AddComponent<ToolbarButton>();
            button.nameText = tab.AddComponent<RichText>();
            button.selectedState = SceneObject.CreateRect("Selected");
            button.selectedState.Transform.SetParent(tab.Transform, false);
            button.unSelectedState = SceneObject.CreateRect("Unselected");
            button.unSelectedState.Transform.SetParent(tab.Transform, false);
            return tab;
        });
        var bar = SceneObject.CreateRect("Toolbar");
        // The set gets its template before the toolbar is added; tabsSet is not assigned here,
        // though the toolbar test reads it.
        bar.AddComponent<ElementSet>().element = template.GetComponent<ToolbarButton>();
        return bar.AddComponent<Toolbar>();
    }

    private sealed record Tab(string Name) : ITab
    {
        public Sprite? Icon => null;
    }
}
