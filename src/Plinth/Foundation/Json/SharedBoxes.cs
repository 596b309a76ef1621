using System.Linq.Expressions;
using System.Reflection;
using Newtonsoft.Json.Serialization;

namespace Plinth.Core;

/// <summary>
/// Reads for the writer the integer and flag fields of saved records, handing out one shared box for each small value.
/// The serializer takes every field as an object, so each level, count and flag of a save would otherwise be a fresh
/// box at each write; most of them are zero or small. Boxes of primitives are never changed, so sharing them is safe.
/// </summary>
internal static class SharedBoxes
{
    private const int SmallValues = 256;

    private static readonly object _true = true;
    private static readonly object _false = false;
    private static readonly object[] _ints = Enumerable.Range(0, SmallValues).Select(static i => (object)i).ToArray();
    private static readonly object[] _longs = Enumerable.Range(0, SmallValues).Select(static i => (object)(long)i).ToArray();

    /// <summary>A provider for <paramref name="field"/> that shares boxes; none for a field of another type.</summary>
    public static IValueProvider? For(FieldInfo field, IValueProvider written)
    {
        if (field.FieldType == typeof(int))
        {
            return new Provider<int>(Getter<int>(field), written, static v => (uint)v < SmallValues ? _ints[v] : v);
        }

        if (field.FieldType == typeof(long))
        {
            return new Provider<long>(Getter<long>(field), written, static v => (ulong)v < SmallValues ? _longs[v] : v);
        }

        if (field.FieldType == typeof(bool))
        {
            return new Provider<bool>(Getter<bool>(field), written, static v => v ? _true : _false);
        }

        return null;
    }

    private static Func<object, T> Getter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var read = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        return Expression.Lambda<Func<object, T>>(read, target).Compile();
    }

    private sealed class Provider<T>(Func<object, T> read, IValueProvider written, Func<T, object> box) : IValueProvider
    {
        public object? GetValue(object target) => box(read(target));

        public void SetValue(object target, object? value) => written.SetValue(target, value);
    }
}
