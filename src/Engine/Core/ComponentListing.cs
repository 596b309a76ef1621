/*
 * Files each added component under its own class and every base class marked for listing, so a
 * lookup by kind returns a ready list in order of adding. Add and Of both reach a list through
 * ListOf, which makes it on first use. Destroyed components stay listed until RemoveDestroyed
 * runs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A host's lists of live components by marked kind (<see cref="ListedByHostAttribute"/>).</summary>
internal sealed class ComponentListing
{
    /// <summary>
    /// Caches the reflection walk per concrete type; static, so hosts share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Type[]> _kindsOf = new();

    private readonly Dictionary<Type, IKindList> _lists = new();

    private interface IKindList
    {
        void Add(Component component);

        void RemoveDestroyed();
    }

    public void Add(Component component)
    {
        foreach (var kind in _kindsOf.GetOrAdd(component.GetType(), static type => MarkedKinds(type)))
        {
            ListOf(kind).Add(component);
        }
    }

    public IReadOnlyList<T> Of<T>()
        where T : Component => ((KindList<T>)ListOf(typeof(T))).Items;

    public void RemoveDestroyed()
    {
        foreach (var list in _lists.Values)
        {
            list.RemoveDestroyed();
        }
    }

    private static Type[] MarkedKinds(Type type)
    {
        var kinds = new List<Type>();
        // With A and its subclass B both marked, a B lands in both lists.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            if (t.IsDefined(typeof(ListedByHostAttribute), inherit: false))
            {
                kinds.Add(t);
            }
        }

        return kinds.ToArray();
    }

    private IKindList ListOf(Type kind)
    {
        if (!_lists.TryGetValue(kind, out var list))
        {
            // Only Of can fail here, since Add passes marked kinds; a subclass needs its own mark.
            if (!kind.IsDefined(typeof(ListedByHostAttribute), inherit: false))
            {
                throw new InvalidOperationException($"{kind.Name} is not a component kind the host lists: mark it [ListedByHost].");
            }

            list = (IKindList)Activator.CreateInstance(typeof(KindList<>).MakeGenericType(kind))!;
            _lists[kind] = list;
        }

        return list;
    }

    private sealed class KindList<T> : IKindList
        where T : Component
    {
        /// <summary>
        /// Of returns this live list, so adding a component while enumerating it makes the
        /// enumeration throw.
        /// </summary>
        public List<T> Items { get; } = new();

        public void Add(Component component) => Items.Add((T)component);

        public void RemoveDestroyed() => Items.RemoveAll(static c => c.IsDestroyed);
    }
}
