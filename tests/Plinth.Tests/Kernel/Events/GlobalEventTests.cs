/*
 * Exercises GlobalEvent directly, without assets or links: a test adds handlers, raises the event
 * with Invoke and mostly reads what ran from _calls. xUnit builds a new instance for each test, so
 * listeners, recorded calls and captured log entries do not carry over. Dispose ends the log
 * capture.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Kernel.Events;

[Collection("Host")]
public sealed class GlobalEventTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly GlobalEvent _event = new() { Name = "OnLevelUp" };
    private readonly List<string> _calls = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Listeners_run_in_order_with_the_arguments_and_are_listed_once()
    {
        var arguments = new EventArguments();
        EventArguments? seen = null;
        GlobalEventHandler first = a => { _calls.Add("first"); seen = a; };
        GlobalEventHandler second = _ => _calls.Add("second");

        _event.AddListener(first);
        _event.AddListener(second);
        // The repeat is ignored and first keeps its place, so the calls are first, second and not
        // first, second, first.
        _event.AddListener(first);
        _event.Invoke(arguments);

        Assert.Equal(new[] { "first", "second" }, _calls);
        Assert.Same(arguments, seen);
    }

    [Fact]
    public void The_same_method_on_the_same_target_is_one_listener()
    {
        var counter = new Counter();
        _event.AddListener(counter.Hit);
        // Each mention of counter.Hit creates a new delegate, equal to the last by target and
        // method, so listeners must be compared by equality and not by reference. The Counter
        // added next is another target and so another listener.
        _event.AddListener(counter.Hit);
        _event.AddListener(new Counter().Hit);

        _event.Invoke();

        Assert.Equal(1, counter.Hits);
        Assert.True(_event.RemoveListener(counter.Hit));
        Assert.False(_event.RemoveListener(counter.Hit));
    }

    [Fact]
    public void A_throwing_listener_is_logged_with_the_event_name_and_the_rest_still_run()
    {
        // Kept in a variable because the expected log text includes the delegate's own string
        // form.
        GlobalEventHandler faulty = _ => throw new InvalidOperationException("no gold");
        _event.AddListener(_ => _calls.Add("before"));
        _event.AddListener(faulty);
        _event.AddListener(_ => _calls.Add("after"));

        _event.Invoke(null);

        Assert.Equal(new[] { "before", "after" }, _calls);
        var error = Assert.Single(_log.At(LogLevel.Error));
        Assert.Equal($"Exeption thrown while trying to invoke OnLevelUp event on {faulty}:\n no gold", error.Text);
    }

    [Fact]
    public void Invoke_without_listeners_or_default_arguments_passes_none()
    {
        _event.Invoke();

        // Starts as non-null, so the null afterwards proves that the listener was called and given
        // null.
        EventArguments? seen = new();
        _event.AddListener(a => seen = a);
        _event.Invoke();

        Assert.Null(seen);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Changes_made_during_a_raise_take_effect_at_the_next_one()
    {
        GlobalEventHandler late = _ => _calls.Add("late");
        GlobalEventHandler removed = _ => _calls.Add("removed");
        // The raise under way keeps to the list as it stood at its start: removed still runs and
        // late waits. In the second raise, adding late again changes nothing, as it is already
        // listed.
        _event.AddListener(_ =>
        {
            _calls.Add("adder");
            _event.AddListener(late);
            _event.RemoveListener(removed);
        });
        // Added after the adder, so its turn is still to come when the adder removes it.
        _event.AddListener(removed);

        _event.Invoke();
        Assert.Equal(new[] { "adder", "removed" }, _calls);

        _calls.Clear();
        _event.Invoke();
        Assert.Equal(new[] { "adder", "late" }, _calls);
    }

    [Fact]
    public void RemoveAllListeners_empties_the_list()
    {
        _event.AddListener(_ => _calls.Add("x"));
        _event.RemoveAllListeners();

        _event.Invoke();

        Assert.Empty(_calls);
    }

    /// <summary>
    /// Counts calls per instance, so the test can tell one method on two targets apart.
    /// </summary>
    private sealed class Counter
    {
        public int Hits { get; private set; }

        public void Hit(EventArguments? arguments) => Hits++;
    }
}
