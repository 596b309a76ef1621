using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The types that content may name. A data-asset file names its type, and a nested polymorphic value names its
/// concrete type, as text that came from disk or from a download; only registered types are ever created from
/// such a name, so content cannot make the loader build arbitrary objects.
/// </summary>
public static class AssetTypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> _types = new(StringComparer.Ordinal);

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef)
        {
            throw new ArgumentException($"{type} cannot be created from content.", nameof(type));
        }

        _types[type.FullName!] = type;
    }

    public static void Register<T>() => Register(typeof(T));

    /// <summary>Registers every public concrete data-asset type of the assembly.</summary>
    public static void RegisterDataAssets(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetExportedTypes())
        {
            if (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
            {
                Register(type);
            }
        }
    }

    public static bool IsRegistered(Type type) =>
        type?.FullName != null && _types.TryGetValue(type.FullName, out var known) && known == type;

    /// <summary>
    /// The registered type with this name: a full name, optionally followed by ", " and the assembly name
    /// (which must then match).
    /// </summary>
    public static bool TryResolve(string? name, out Type type)
    {
        type = null!;
        if (string.IsNullOrWhiteSpace(name))
        {
            return false;
        }

        var text = name.Trim();
        string? assembly = null;
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        if (comma >= 0)
        {
            // Version, culture and key, when present, do not take part.
            assembly = text[(comma + 1)..].Split(',')[0].Trim();
            text = text[..comma].Trim();
        }

        if (!_types.TryGetValue(text, out var found))
        {
            return false;
        }

        if (assembly != null && !string.Equals(found.Assembly.GetName().Name, assembly, StringComparison.Ordinal))
        {
            return false;
        }

        type = found;
        return true;
    }
}
