using System.Collections;
using System.Reflection;

namespace Plinth.Utils;

/// <summary>
/// A dynamic handle on any value or type: members are reached by name at run time, and every result comes back
/// wrapped again so that calls chain. A wrapper given as an argument, index, stored value or operand stands for its
/// <see cref="Value"/>. Meant for tools and debugging code written by us; it must never be fed names or values from
/// outside the application, since it reaches non-public members too.
/// </summary>
public partial class Expose : IEnumerable
{
    /// <summary>Instance members, public and non-public, inherited ones included (116).</summary>
    public const BindingFlags InstanceMemberFlags =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Static members, public and non-public, those of base types included (120).</summary>
    public const BindingFlags StaticMemberFlags =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private Expose(Type type, object? value, BindingFlags flag)
    {
        Type = type;
        Value = value;
        Flag = flag;
    }

    /// <summary>The type whose members are looked up.</summary>
    public Type Type { get; set; }

    /// <summary>The wrapped instance; empty for a type wrapper.</summary>
    public object? Value { get; set; }

    /// <summary>Which members a lookup sees.</summary>
    public BindingFlags Flag { get; set; }

    /// <summary>The value itself when it already is a wrapper, so that a result is never a wrapper of a wrapper.</summary>
    public static Expose FromObject(object? value) =>
        value as Expose ?? new Expose(value?.GetType() ?? typeof(object), value, InstanceMemberFlags);

    /// <summary>A wrapper of the static side of <paramref name="type"/>; a generic definition is closed over the type arguments when given.</summary>
    public static Expose? FromType(Type? type, params Type[] typeArguments)
    {
        if (type is null)
        {
            return null;
        }

        if (type.IsGenericTypeDefinition && typeArguments is { Length: > 0 })
        {
            type = type.MakeGenericType(typeArguments);
        }

        return new Expose(type, null, StaticMemberFlags);
    }

    /// <summary>A wrapper of a new instance of <see cref="Type"/>, made by the constructor that fits the arguments' run-time types.</summary>
    public Expose New(params object?[]? args)
    {
        var values = UnwrapAll(args);
        var types = TypesOf(values);
        var constructor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, types, null);
        if (constructor is null)
        {
            throw new MissingMemberException(Type.FullName, $".ctor({string.Join(", ", types.Select(t => t.FullName))})");
        }

        return FromObject(constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, values, null));
    }

    /// <summary><see cref="Value"/> as <typeparamref name="T"/>; empty for an empty value; a value of another type is a cast failure.</summary>
    public T? As<T>() => Value is null ? default : (T)Value;

    public IEnumerator GetEnumerator()
    {
        if (Value is IEnumerable items)
        {
            foreach (var item in items)
            {
                yield return FromObject(item);
            }
        }
    }

    public override string ToString() => Value?.ToString() ?? Type?.ToString() ?? "null";

    public override int GetHashCode() => Value?.GetHashCode() ?? 0;

    internal static object? Unwrap(object? value) => value is Expose wrapper ? wrapper.Value : value;

    private static object?[] UnwrapAll(object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return [];
        }

        var values = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            values[i] = Unwrap(args[i]);
        }

        return values;
    }

    private static Type[] TypesOf(object?[] values)
    {
        if (values.Length == 0)
        {
            return Type.EmptyTypes;
        }

        var types = new Type[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            types[i] = values[i]?.GetType() ?? typeof(object);
        }

        return types;
    }
}
