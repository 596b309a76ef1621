/*
 * Checks StatefulEvent<T>, which holds a value and raises two events when it is set:
 * OnValueChanged with the new value, then OnValueChangedDelta with the old and the new one. The
 * value is stored before the handlers run, so they can read it and it survives a handler that
 * throws. Handlers write marks to a list, which makes the order across both events visible.
 * Further tests cover nested sets, subscription changes during a raising and from several threads,
 * silent sets, and equality, hash and text.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel;

public sealed class StatefulEventTests
{
    private enum Status
    {
        Locked,
        Unlocked,
    }

    [Fact]
    public void ASetNotifiesEvenWhenTheValueIsUnchanged()
    {
        var value = new StatefulEvent<bool>();
        var calls = new List<string>();
        value.OnValueChanged += v => calls.Add($"changed:{v}");
        value.OnValueChangedDelta += (o, n) => calls.Add($"delta:{o}>{n}");
        Assert.False(value.Value);
        Assert.Empty(calls);

        // Setting the value it already has still raises both events, so a handler must not take a
        // call as proof of a difference.
        value.SetValue(false);

        Assert.Equal(new[] { "changed:False", "delta:False>False" }, calls);
    }

    [Fact]
    public void ANestedSetNotifiesCompletelyBeforeTheOuterRaisingGoesOn()
    {
        var value = new StatefulEvent<int>();
        var calls = new List<string>();
        value.OnValueChanged += v =>
        {
            calls.Add($"changed:{v}:{value.Value}");
            // Setting 1 makes this handler set 2 before the others have heard of 1. The inner
            // raising runs through both events, ending in delta 1>2, and then the outer one
            // resumes with second:1 and delta 0>1. Later handlers therefore get the older value
            // last, although Value is already 2.
            if (v == 1)
            {
                value.SetValue(2);
            }
        };
        value.OnValueChanged += v => calls.Add($"second:{v}");
        value.OnValueChangedDelta += (o, n) => calls.Add($"delta:{o}>{n}");

        value.SetValue(1);

        Assert.Equal(
            new[] { "changed:1:1", "changed:2:2", "second:2", "delta:1>2", "second:1", "delta:0>1" },
            calls);
        Assert.Equal(2, value.Value);
    }

    [Fact]
    public void SubscriptionsChangedDuringARaisingCountFromTheNextOne()
    {
        var value = new StatefulEvent<int>();
        var calls = new List<string>();
        ValueHanlder<int> removed = v => calls.Add($"removed:{v}");
        ValueHanlder<int> added = v => calls.Add($"added:{v}");
        var first = true;
        value.OnValueChanged += _ =>
        {
            // The swap happens during the first raising alone. That raising works on the handlers
            // it started with, so "removed" still gets 1 and "added" starts with 2.
            if (first)
            {
                first = false;
                value.OnValueChanged -= removed;
                value.OnValueChanged += added;
            }
        };
        value.OnValueChanged += removed;

        value.SetValue(1);
        value.SetValue(2);

        Assert.Equal(new[] { "removed:1", "added:2" }, calls);
    }

    [Fact]
    public void UnsubscribingRemovesTheLastOccurrence()
    {
        var value = new StatefulEvent<int>();
        var calls = new List<string>();
        ValueHanlder<int> a = _ => calls.Add("a");
        ValueHanlder<int> b = _ => calls.Add("b");
        value.OnValueChanged += a;
        value.OnValueChanged += b;
        value.OnValueChanged += a;

        value.SetValue(1);
        // From a, b, a the last a is taken out, which leaves a, b. Removing the first one would
        // have made the second set log b, a.
        value.OnValueChanged -= a;
        // Removing a handler that was not subscribed has no effect and does not throw.
        value.OnValueChanged -= (_ => calls.Add("never subscribed"));
        value.SetValue(2);

        Assert.Equal(new[] { "a", "b", "a", "a", "b" }, calls);
    }

    [Fact]
    public void AThrowingHandlerStopsTheRaisingButTheValueStays()
    {
        var value = new StatefulEvent<string>("old");
        var calls = new List<string>();
        value.OnValueChanged += _ => throw new InvalidOperationException("listener");
        value.OnValueChanged += _ => calls.Add("behind");
        value.OnValueChangedDelta += (_, _) => calls.Add("delta");

        Assert.Throws<InvalidOperationException>(() => value.SetValue("new"));

        // The exception skips the handler behind it and the whole delta event, and it reaches the
        // caller of SetValue.
        Assert.Empty(calls);
        Assert.Equal("new", value.Value);
    }

    [Fact]
    public void ASilentSetIsTheOldValueOfTheNextSet()
    {
        var value = new StatefulEvent<long>(10);
        var deltas = new List<(long, long)>();
        value.OnValueChangedDelta += (o, n) => deltas.Add((o, n));

        // The silent set stores 20 without raising, so the next delta starts from 20 and not from
        // the initial 10.
        value.SetValueWithoutNotify(20);
        Assert.Empty(deltas);
        value.SetValue(30);

        Assert.Equal(new[] { (20L, 30L) }, deltas);
    }

    [Fact]
    public void EqualityHashAndTextFollowTheCurrentValue()
    {
        var a = new StatefulEvent<int>(5);
        var b = new StatefulEvent<int>(5);

        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // An int is its own hash code, so the expected hash is the value plus a constant. Null
        // counts as 0 and leaves the constant alone. Because the hash follows the current value,
        // changing an instance that serves as a key in a hash table can make it impossible to
        // find.
        Assert.Equal(unchecked(5 + -1937169414), a.GetHashCode());
        Assert.Equal(unchecked(int.MaxValue + -1937169414), new StatefulEvent<int>(int.MaxValue).GetHashCode());
        // Equality needs another StatefulEvent of the same type argument: the bare value, null and
        // a long holding 5 are all unequal.
        Assert.False(a.Equals(5));
        Assert.False(a.Equals(null));
        Assert.False(a.Equals(new StatefulEvent<long>(5)));
        b.SetValue(6);
        Assert.NotEqual(a, b);
        Assert.Equal("Unlocked", new StatefulEvent<Status>(Status.Unlocked).ToString());
        Assert.Equal("Null", new StatefulEvent<string?>().ToString());
        Assert.Equal(-1937169414, new StatefulEvent<string?>().GetHashCode());
    }

    [Fact]
    public void ConcurrentSubscriptionsLoseNothing()
    {
        const int PerThread = 2000;
        var value = new StatefulEvent<int>();
        var calls = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Subscribing replaces a combined delegate, so two threads doing it at once could
                // lose a handler if the event did not guard against it.
                value.OnValueChanged += _ => Interlocked.Increment(ref calls);
            }
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        // Raised after the joins, when the 8000 subscriptions are complete; a lost one would lower
        // the count.
        value.SetValue(1);

        Assert.Equal(4 * PerThread, calls);
    }
}
