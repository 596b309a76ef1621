using Engine;

namespace Plinth.Core;

/// <summary>Sequence helpers that walk only by enumeration, and the one shared generator for random picks.</summary>
public static partial class ExtentionMethods
{
    // Used only where no engine host runs; seeded from the tick count, so runs do not repeat.
    private static readonly SharedRandom _fallback = new();

    /// <summary>The one generator every random pick and shuffle draws from: the running host's device generator.</summary>
    public static SharedRandom Generator => EngineHost.Current?.Device.Random ?? _fallback;

    /// <summary>Restarts the shared generator from a seed, so that picks and shuffles repeat (tests, replays).</summary>
    public static void SeedRandom(int seed) => Generator.Seed(seed);

    public static int CountFast<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var count = 0;
        using var enumerator = sequence.GetEnumerator();
        while (enumerator.MoveNext())
        {
            count++;
        }

        return count;
    }

    public static T FirstOrDefaultFast<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        using var enumerator = sequence.GetEnumerator();
        return enumerator.MoveNext() ? enumerator.Current : default!;
    }

    public static T LastFast<T>(this IEnumerable<T> sequence) =>
        TryElementAt(sequence, sequence.CountFast() - 1, out var last) ? last : default!;

    /// <summary>One element picked uniformly from the shared generator; the default value for an empty sequence.</summary>
    public static T Random<T>(this IEnumerable<T> sequence)
    {
        var index = Generator.Next(0, sequence.CountFast());
        return TryElementAt(sequence, index, out var picked) ? picked : sequence.FirstOrDefaultFast();
    }

    /// <summary>Permutes the list in place (Fisher-Yates, one draw per position from the end down to the second).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var m = list.Count; m >= 2; m--)
        {
            var k = Generator.Next(0, m);
            (list[k], list[m - 1]) = (list[m - 1], list[k]);
        }
    }

    public static List<T> DeepCopy<T>(this List<T> list)
        where T : IDeepCopy<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        var copy = new List<T>(list.Count);
        foreach (var item in list)
        {
            copy.Add(item.DeepCopy());
        }

        return copy;
    }

    /// <summary>
    /// Items in dependency order: each after the dependencies it reaches, independent items in source order.
    /// A dependency that closes a cycle fails the sort with <paramref name="throwOnCycle"/>, else it is skipped.
    /// </summary>
    public static List<T> TopologicalSort<T>(this IEnumerable<T> source, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dependencies);
        var sorted = new List<T>();
        var visited = new HashSet<T>();
        foreach (var item in source)
        {
            Visit(item, visited, sorted, dependencies, throwOnCycle);
        }

        return sorted;
    }

    private static void Visit<T>(T item, HashSet<T> visited, List<T> sorted, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle)
    {
        if (!visited.Add(item))
        {
            if (throwOnCycle && !sorted.Contains(item))
            {
                throw new InvalidOperationException("Cyclic dependency found");
            }

            return;
        }

        foreach (var dependency in dependencies(item))
        {
            if (dependency is not null)
            {
                Visit(dependency, visited, sorted, dependencies, throwOnCycle);
            }
        }

        sorted.Add(item);
    }

    // A second pass may end early when a lazy sequence yields fewer elements than it did on the first.
    private static bool TryElementAt<T>(IEnumerable<T> sequence, int index, out T element)
    {
        using var enumerator = sequence.GetEnumerator();
        for (var i = 0; enumerator.MoveNext(); i++)
        {
            if (i == index)
            {
                element = enumerator.Current;
                return true;
            }
        }

        element = default!;
        return false;
    }
}
