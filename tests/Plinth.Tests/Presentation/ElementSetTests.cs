/*
 * Lays out values through an ElementSet and checks which row instances it creates, reuses, hides
 * and binds. The constructor builds the set around an inactive template row whose instances write
 * their init, show, hide and bind steps to one shared journal, so a test can assert the order as
 * well as the result. Lay runs a layout of strings, and Rows reads back the pooled instances,
 * hidden ones included. The other tests cover click handlers, a missing or unsuitable template, a
 * binder that throws, and what counts as active.
 */
using Engine;
using Engine.UI;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class ElementSetTests : HostTest
{
    private readonly List<string> _journal = new();
    private readonly ElementSet _set;

    public ElementSetTests() => _set = ElementTemplates.MakeSet<ElementSet>(ElementTemplates.Row(journal: _journal));

    [Fact]
    public void Layouts_make_instances_on_demand_and_reuse_them_in_order()
    {
        Lay("a", "b", "c");
        // The set works value by value: create, show, then bind, before the next value is touched.
        Assert.Equal(["init Row", "show", "bind a", "init Row", "show", "bind b", "init Row", "show", "bind c"], _journal);
        Assert.Equal(3, _set.ActiveElementsCount);
        // The template is not one of the three active elements; it stays inactive and serves as
        // the source of instances.
        Assert.False(_set.element!.Owner.ActiveSelf);
        Assert.All(Rows(), r => Assert.Same(_set.Transform, r.Transform.Parent));

        var first = Rows()[0];
        _journal.Clear();
        Lay("v", "w", "x", "y", "z");
        Assert.Equal(2, _journal.Count(j => j.StartsWith("init", StringComparison.Ordinal)));
        // The old rows are hidden before the first new value is shown. Nine entries cover three
        // hides plus show and bind for v, w and x; the two newly made rows follow.
        Assert.Equal(["hide", "hide", "hide", "show", "bind v", "show", "bind w", "show", "bind x"], _journal.Take(9));
        Assert.Same(first, Rows()[0]);

        Lay("p", "q");
        // Count is the size of the pool and does not shrink, while ActiveElementsCount follows the
        // latest layout. Hiding leaves the bound value in place, so the fifth row still holds "z".
        Assert.Equal(5, _set.Count);
        Assert.Equal(["p", "q"], _set.GetActiveElements<RowElement>().Select(r => r.Value));
        var hidden = _set.GetElementAt<RowElement>(4)!;
        Assert.False(hidden.Owner.ActiveSelf);
        Assert.Equal("z", hidden.Value);

        Lay();
        Assert.Equal(0, _set.ActiveElementsCount);
        Assert.Equal(5, _set.Count);
    }

    [Fact]
    public void The_click_form_hooks_each_handler_once_on_every_instance_and_ignores_clicks_while_not_interactable()
    {
        var a = new List<string>();
        var b = new List<string>();
        // The delegates are kept in variables so that the first two layouts receive the same
        // instance. A second lambda with the same body would be a different handler, and the
        // hooked-once rule could not be tested.
        Action<ElementFor<string>> handlerA = e => a.Add(e.Value);
        Action<ElementFor<string>> handlerB = e => b.Add(e.Value);

        _set.SetUp<RowElement, string>(["1", "2", "3", "4", "5"], handlerA);
        _set.SetUp<RowElement, string>(["1", "2"], handlerA);
        // This layout shows two rows, yet handlerB must reach the three hidden ones too. The loop
        // below clicks all five directly, and the hidden rows answer with their old values 3, 4
        // and 5.
        _set.SetUp<RowElement, string>(["1", "2"], handlerB);
        foreach (var row in Rows())
        {
            row.OnPointerClick(new PointerEventData());
        }

        Assert.Equal(["1", "2", "3", "4", "5"], a);
        Assert.Equal(["1", "2", "3", "4", "5"], b);
        Assert.Equal(1, Rows()[0].Clicks);

        Rows()[0].Interactable = false;
        Rows()[0].OnPointerClick(new PointerEventData());
        Assert.Equal(5, a.Count);
        Assert.Equal(1, Rows()[0].Clicks);
    }

    [Fact]
    public void A_click_through_the_event_system_reaches_the_element()
    {
        var canvas = SceneObject.CreateRect("Canvas");
        canvas.AddComponent<Canvas>();
        _set.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _set.RectTransform().Stretch();
        var clicked = new List<string>();
        _set.SetUp<RowElement, string>(["tap me"], e => clicked.Add(e.Value));
        Rows()[0].Owner.AddComponent<Image>();
        Step(1, 1f / 60f);

        var rect = Rows()[0].RectTransform.WorldRect;
        // WorldRect is measured from the middle of the screen and Tap from a corner, so half the
        // screen size is added. A row centred on (0, 0) is tapped at (width / 2, height / 2).
        Host.Script!.Tap(rect.Center + new System.Numerics.Vector2(Host.ScreenWidth / 2f, Host.ScreenHeight / 2f));
        Step(2, 1f / 60f);

        Assert.Equal(["tap me"], clicked);
    }

    [Fact]
    public void The_init_form_binds_through_the_given_method_after_show()
    {
        _set.SetUp<PlainRow, int>([7, 8], (value, row) =>
        {
            // Runs inside the binder, so it proves that the row is already shown when its value
            // arrives.
            Assert.True(row.Owner.ActiveSelf);
            row.Shown = "#" + value;
        });

        Assert.Equal(["#7", "#8"], _set.GetActiveElements<PlainRow>().Select(r => r.Shown));
    }

    [Fact]
    public void Without_a_usable_template_the_layout_logs_and_changes_nothing()
    {
        Lay("a", "b");
        var template = _set.element;
        _set.element = null;

        // The missing template is noticed before the old rows are hidden, which is why a and b
        // remain active.
        Lay("x");
        Assert.True(Logged(LogLevel.Error, "Cannot init ElementSet <b>List</b>, element source is null!"));
        Assert.Equal(["a", "b"], _set.GetActiveElements<RowElement>().Select(r => r.Value));

        var other = ElementTemplates.MakeSet<ElementSet>(template);
        other.SetUp<OtherRow, int>([1]);
        Assert.True(Logged(LogLevel.Error, "Cannot init ElementSet <b>List</b> for type <b>OtherRow</b>!  <b>Row</b> does not have this component attached!"));
    }

    [Fact]
    public void A_failing_binder_ends_the_layout_at_its_value_after_closing_the_sequence()
    {
        // The row is shown and takes its value before the failure surfaces, so "boom" counts as
        // active while "c" is never reached.
        var values = new TrackedSequence(["a", "boom", "c"]);

        Assert.Throws<InvalidOperationException>(() => _set.SetUp<RowElement, string>(values));

        Assert.True(values.Disposed);
        Assert.Equal(["a", "boom"], _set.GetActiveElements<RowElement>().Select(r => r.Value));
    }

    [Fact]
    public void An_element_active_under_an_inactive_parent_still_counts_as_active()
    {
        Lay("a", "b");
        // Deactivates the parent alone. The rows keep their own active flag, and the counts go by
        // that flag, not by visibility in the hierarchy.
        _set.Owner.SetActive(false);

        Assert.Equal(2, _set.ActiveElementsCount);
        Assert.Equal(2, _set.GetActiveElements<RowElement>().Count());
    }

    private void Lay(params string[] values) => _set.SetUp<RowElement, string>(values);

    private List<RowElement> Rows() => Enumerable.Range(0, _set.Count).Select(i => _set.GetElementAt<RowElement>(i)!).ToList();

    private sealed class TrackedSequence(string[] values) : IEnumerable<string>
    {
        public bool Disposed { get; private set; }

        public IEnumerator<string> GetEnumerator()
        {
            try
            {
                foreach (var value in values)
                {
                    yield return value;
                }
            }
            finally
            {
                // A finally block in an iterator runs at the end of the sequence or when a started
                // enumerator is disposed. After a failure midway, Disposed is therefore true only
                // if the set disposed the enumerator.
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

internal static class RectExtensions
{
    /// <summary>
    /// The ! merely silences the compiler: an owner without a rect gives null here.
    /// </summary>
    public static RectTransform RectTransform(this Component component) => component.Owner.RectTransform!;
}
