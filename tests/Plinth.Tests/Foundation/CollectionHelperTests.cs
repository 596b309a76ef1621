/*
 * Tests the sequence, copy, dependency sort and random helpers, looking at how they work as well
 * as at what they return. CountingSequence records passes, items handed out and disposals, which
 * shows how far a helper enumerates. The sort cases are written as short graph strings that Graph
 * turns into a source list and a dependency function. The random tests reseed the shared generator
 * first and then mostly replay the expected draws on a separate Random with the same seed, so the
 * number and order of draws matter.
 */
using Plinth.Core;

namespace Plinth.Tests.Foundation;

public sealed class CollectionHelperTests
{
    [Fact]
    public void Counting_walks_a_lazy_sequence_once_and_never_asks_a_size()
    {
        // The selector raises this for each item produced, so a second walk would make it 10
        // instead of 5.
        var evaluated = 0;
        var lazy = Enumerable.Range(0, 5).Select(i => { evaluated++; return i; });
        Assert.Equal(5, lazy.CountFast());
        Assert.Equal(5, evaluated);
        Assert.Equal(0, Array.Empty<string>().CountFast());
    }

    [Fact]
    public void First_and_last_give_the_default_for_an_empty_sequence()
    {
        Assert.Null(Array.Empty<string>().FirstOrDefaultFast());
        Assert.Equal(0L, Array.Empty<long>().FirstOrDefaultFast());
        Assert.Equal((null, 0L), Array.Empty<(string?, long)>().FirstOrDefaultFast());
        Assert.Null(Array.Empty<string>().LastFast());
        Assert.Equal(0L, new List<long>().LastFast());
    }

    [Fact]
    public void First_evaluates_one_element_and_last_walks_twice()
    {
        var passes = new CountingSequence<string>("a", "b", "c");
        Assert.Equal("a", passes.FirstOrDefaultFast());
        // One item evaluated means the helper stops at the first instead of reading on.
        Assert.Equal(1, passes.Evaluated);
        Assert.Equal(1, passes.Passes);

        passes = new CountingSequence<string>("a", "b", "c");
        Assert.Equal("c", passes.LastFast());
        Assert.Equal(2, passes.Passes);
        // Each pass must dispose its own enumerator; one left open would make this lower than the
        // pass count.
        Assert.Equal(2, passes.Disposed);
    }

    [Fact]
    public void DeepCopy_gives_independent_copies()
    {
        var source = new List<Counter> { new() { value = 1 }, new() { value = 2 } };
        var copy = source.DeepCopy();
        // Counter is a class, so if only the list were copied this write would show up in the
        // source.
        copy[0].value = 10;
        copy.Add(new Counter());
        Assert.Equal([1, 2], source.Select(c => c.value));
        Assert.Equal(2, source.Count);
        Assert.NotSame(source[1], copy[1]);

        var empty = new List<Counter>();
        Assert.NotSame(empty, empty.DeepCopy());
        Assert.Empty(empty.DeepCopy());
    }

    /// <summary>
    /// Dependencies come before the item that needs them, otherwise source order holds. Repeated
    /// items appear once, and b is output in a&gt;b although the source lacks it. With throwOnCycle
    /// off, a&gt;b;b&gt;a still ends: a leads to b, whose way back to a is ignored, giving b,a.
    /// </summary>
    [Theory]
    [InlineData("a>b", false, "b,a")]
    [InlineData("a>b;b>a", false, "b,a")]
    [InlineData("a>b,c;b>d;c>d", true, "d,b,c,a")]
    [InlineData("x;a>b;x", true, "x,b,a")]
    [InlineData("a>b,-;b", true, "b,a")]
    [InlineData("", true, "")]
    [InlineData("c;b;a", true, "c,b,a")]
    public void TopologicalSort_orders_by_dependency(string graph, bool throwOnCycle, string expected)
    {
        var (source, dependencies) = Graph(graph);
        Assert.Equal(expected, string.Join(",", source.TopologicalSort(dependencies, throwOnCycle)));
    }

    /// <summary>
    /// A cycle may have any length, including an item that depends on itself.
    /// </summary>
    [Theory]
    [InlineData("a>b;b>a")]
    [InlineData("a>a")]
    [InlineData("a>b;b>c;c>a")]
    public void TopologicalSort_reports_a_cycle(string graph)
    {
        var (source, dependencies) = Graph(graph);
        var error = Assert.Throws<InvalidOperationException>(() => source.TopologicalSort(dependencies, throwOnCycle: true));
        Assert.Equal("Cyclic dependency found", error.Message);
    }

    // "a>b,c;b>d" lists a (depending on b then c) and b (depending on d) as the source; "-" is an empty entry.
    private static (List<string> Source, Func<string, IEnumerable<string>> Dependencies) Graph(string text)
    {
        var source = new List<string>();
        var edges = new Dictionary<string, string[]>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var sides = part.Split('>');
            // Only left-hand names enter the source, in text order and with repeats kept, so an
            // item can be known solely as a dependency.
            source.Add(sides[0]);
            if (sides.Length > 1)
            {
                edges[sides[0]] = sides[1].Split(',').Select(d => d == "-" ? null! : d).ToArray();
            }
        }

        // Items without an edge get an empty list. TryGetValue throws on a null key, so the sort
        // has to skip a null dependency before asking for its own dependencies.
        return (source, item => edges.TryGetValue(item, out var dependencies) ? dependencies : []);
    }

    private sealed class Counter : IDeepCopy<Counter>
    {
        public int value;

        public Counter DeepCopy() => new() { value = value };
    }
}

/// <summary>
/// Reseeding changes a generator shared by all callers, and tests in one xUnit collection do not
/// run in parallel with each other.
/// </summary>
[Collection("Host")]
public sealed class SharedRandomTests
{
    [Fact]
    public void Shuffle_and_Random_draw_from_the_one_shared_generator()
    {
        ExtentionMethods.SeedRandom(1234);
        var list = new List<int> { 0, 1, 2, 3, 4 };
        list.Shuffle();
        var array = new[] { "a", "b", "c" };
        array.Shuffle();
        var picked = new[] { 10, 20, 30, 40 }.Random();

        // The same draws from a generator with the same seed: 4 for five elements, 2 for three, then one pick.
        var expected = new Random(1234);
        var expectedList = new List<int> { 0, 1, 2, 3, 4 };
        // Replays the shuffle from the end: k is drawn from 0 to m - 1 and swapped with position m
        // - 1. It stops at m = 2, since a single remaining element has nowhere to go.
        for (var m = 5; m >= 2; m--)
        {
            var k = expected.Next(0, m);
            (expectedList[k], expectedList[m - 1]) = (expectedList[m - 1], expectedList[k]);
        }

        var expectedArray = new[] { "a", "b", "c" };
        for (var m = 3; m >= 2; m--)
        {
            var k = expected.Next(0, m);
            (expectedArray[k], expectedArray[m - 1]) = (expectedArray[m - 1], expectedArray[k]);
        }

        Assert.Equal(expectedList, list);
        Assert.Equal(expectedArray, array);
        Assert.Equal(new[] { 10, 20, 30, 40 }[expected.Next(0, 4)], picked);
    }

    [Fact]
    public void Shuffling_zero_or_one_element_draws_nothing()
    {
        ExtentionMethods.SeedRandom(99);
        new List<int>().Shuffle();
        var single = new[] { 7 };
        single.Shuffle();
        Assert.Equal([7], single);
        // This pick equals the first draw of a new generator with seed 99, which proves that the
        // two shuffles above consumed none.
        var next = Enumerable.Range(0, 100).Random();
        Assert.Equal(new Random(99).Next(0, 100), next);
    }

    [Fact]
    public void Random_pick_of_one_or_none()
    {
        ExtentionMethods.SeedRandom(5);
        Assert.Equal("only", new[] { "only" }.Random());
        Assert.Null(Array.Empty<string>().Random());
        Assert.Equal((null, 0L), new List<(string?, long)>().Random());
    }

    [Fact]
    public void Shuffle_reaches_every_permutation_evenly()
    {
        ExtentionMethods.SeedRandom(42);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            var list = new[] { 'a', 'b', 'c' };
            list.Shuffle();
            var key = new string(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // 6000 shuffles over 3! = 6 orders average 1000 each, and the range allows 15 percent
        // either way. A biased shuffle would favour some orders; the fixed seed keeps the counts
        // the same on each run.
        Assert.All(counts.Values, count => Assert.InRange(count, 850, 1150));
    }
}

internal sealed class CountingSequence<T>(params T[] items) : IEnumerable<T>
{
    public int Passes { get; private set; }

    public int Evaluated { get; private set; }

    public int Disposed { get; private set; }

    public IEnumerator<T> GetEnumerator()
    {
        // An iterator body starts at the first MoveNext, so a pass is counted when reading begins,
        // not when GetEnumerator is called.
        Passes++;
        try
        {
            foreach (var item in items)
            {
                Evaluated++;
                yield return item;
            }
        }
        finally
        {
            // Runs on disposal too, so a consumer that stops after the first item is still
            // counted.
            Disposed++;
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
