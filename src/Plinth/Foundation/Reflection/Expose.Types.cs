using System.Reflection;

namespace Plinth.Utils;

public partial class Expose
{
    /// <summary>
    /// The type named <paramref name="name"/>: first the platform's own lookup, then the full and simple names of every
    /// type loaded when this class was first used. A name that several types share fails as ambiguous.
    /// </summary>
    public static Type? GetType(string name)
    {
        var type = Type.GetType(name, false);
        if (type is not null)
        {
            return type;
        }

        if (!TypeTable.ByName.TryGetValue(name, out var named))
        {
            return null;
        }

        return named ?? throw new AmbiguousMatchException($"Type '{name}' is ambigous. Use full name or assembly qualified name.");
    }

    /// <summary>Every name looked up, then <see cref="GetType(Type[])"/>.</summary>
    public static Type GetType(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var types = new Type[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            types[i] = GetType(names[i]) ?? throw new ArgumentException($"Type '{names[i]}' not found.", nameof(names));
        }

        return GetType(types);
    }

    /// <summary>The single type, or the first (a generic definition) closed over the rest.</summary>
    public static Type GetType(Type[] genericTypes)
    {
        if (genericTypes is null || genericTypes.Length == 0)
        {
            throw new ArgumentException("Requires one or more Type objects", nameof(genericTypes));
        }

        var first = genericTypes[0];
        if (genericTypes.Length == 1)
        {
            return first.IsGenericTypeDefinition
                ? throw new ArgumentException("Missing generic type parameter", nameof(genericTypes))
                : first;
        }

        if (!first.IsGenericTypeDefinition)
        {
            throw new ArgumentException("Missing generic type definition", nameof(genericTypes));
        }

        return first.MakeGenericType(genericTypes[1..]);
    }

    /// <summary>
    /// Whether a value of <paramref name="actual"/> fits where <paramref name="expected"/> is asked: assignable, or
    /// <paramref name="expected"/> is the generic definition of the type itself or of one of its interfaces, at any
    /// step up the base types.
    /// </summary>
    public static bool Is(Type actual, Type expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        for (var current = actual; current is not null; current = current.BaseType)
        {
            if (expected.IsAssignableFrom(current))
            {
                return true;
            }

            if (!expected.IsGenericTypeDefinition)
            {
                continue;
            }

            if (current.IsGenericType && current.GetGenericTypeDefinition() == expected)
            {
                return true;
            }

            foreach (var face in current.GetInterfaces())
            {
                if (face.IsGenericType && face.GetGenericTypeDefinition() == expected)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The types of every module loaded when the class is first used, built once.</summary>
    private static class TypeTable
    {
        /// <summary>Full and simple names; a name that is not one type's alone maps to nothing.</summary>
        public static readonly Dictionary<string, Type?> ByName = Build();

        private static Dictionary<string, Type?> Build()
        {
            var byFull = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                foreach (var type in TypesOf(assembly))
                {
                    Add(byFull, type.FullName, type);
                    Add(bySimple, type.Name, type);
                }
            }

            var table = new Dictionary<string, Type?>(StringComparer.Ordinal);
            foreach (var key in byFull.Keys.Concat(bySimple.Keys))
            {
                var full = byFull.GetValueOrDefault(key);
                var simple = bySimple.GetValueOrDefault(key);
                table[key] = (full, simple) switch
                {
                    ({ Count: 1 }, null) => full[0],
                    (null, { Count: 1 }) => simple[0],
                    _ => null,
                };
            }

            return table;
        }

        private static Type[] TypesOf(Assembly assembly)
        {
            try
            {
                return assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                return e.Types.OfType<Type>().ToArray();
            }
            catch (Exception)
            {
                // A module whose types cannot be listed (dynamic or unloading) adds no names.
                return [];
            }
        }

        private static void Add(Dictionary<string, List<Type>> names, string? name, Type type)
        {
            if (name is null)
            {
                return;
            }

            if (!names.TryGetValue(name, out var list))
            {
                names[name] = list = new List<Type>(1);
            }

            list.Add(type);
        }
    }
}
