using System.Reflection;
using Engine;

namespace Plinth.Core;

/// <summary>
/// The types a save may name with "$type": the record types of every code module that builds on the framework, found
/// once per process before the first save is read, so a record written at quit is read back at the next start whoever
/// its owner is. Found are the types marked <see cref="SavedRecordAttribute"/>, every link type, and the record types
/// of the stateful module and controller bases. Nothing else can be named from outside: text cannot make the reader
/// construct any other type.
/// </summary>
public static class SavedRecordTypes
{
    private static readonly object _gate = new();
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> _scanned = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _settled = new();

    // Held for the whole first scan: a second caller (the save storage, while a worker warms the scan up) returns
    // only once every type is allowed.
    private static readonly object _scanning = new();
    private static bool _started;
    private static bool _scannedAll;

    /// <summary>
    /// Allows the record types of every loaded code module that builds on the framework, and of those loaded later.
    /// Any thread; a call while another thread scans returns when that scan has ended.
    /// </summary>
    public static void EnsureRegistered()
    {
        lock (_scanning)
        {
            if (_scannedAll)
            {
                return;
            }

            lock (_gate)
            {
                _started = true;
            }

            AppDomain.CurrentDomain.AssemblyLoad += (_, args) => Register(args.LoadedAssembly);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                Register(assembly);
            }

            _scannedAll = true;
        }
    }

    /// <summary>Allows the record types of <paramref name="assembly"/> when it builds on the framework; once per assembly.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!BuildsOnFramework(assembly))
        {
            return;
        }

        lock (_gate)
        {
            if (!_scanned.Add(assembly))
            {
                return;
            }
        }

        foreach (var type in TypesOf(assembly))
        {
            foreach (var record in RecordsOf(type))
            {
                Json.RegisterType(record);
            }
        }
    }

    /// <summary>
    /// A type the program itself saves is allowed from then on. One that was not known when the save was read is
    /// reported once: its records are written, but the next start skips them unless the type is marked.
    /// </summary>
    internal static void Claim(Type type)
    {
        // Every record claims its type at every write: a type settled once (registered, or no record type) is
        // answered from here, without the type checks and the lookup of its name.
        if (_settled.ContainsKey(type))
        {
            return;
        }

        if (!IsRecordType(type) || Json.IsRegistered(type))
        {
            _settled.TryAdd(type, true);
            return;
        }

        Json.RegisterType(type);
        _settled.TryAdd(type, true);
        bool report;
        lock (_gate)
        {
            report = _started && _reported.Add(type.FullName ?? type.Name);
        }

        if (report)
        {
            EngineLog.LogError(
                $"The record type {type.FullName} is saved but was not known when the save was read, so the next start "
                + $"cannot read it back. Mark it [{nameof(SavedRecordAttribute).Replace("Attribute", string.Empty, StringComparison.Ordinal)}].");
        }
    }

    private static bool BuildsOnFramework(Assembly assembly)
    {
        var framework = typeof(SavedRecordTypes).Assembly;
        if (assembly == framework)
        {
            return true;
        }

        if (assembly.IsDynamic)
        {
            return false;
        }

        var name = framework.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static IEnumerable<Type> RecordsOf(Type type)
    {
        // Typed links made from a generic link class exist only where code names them; a field declared with a more
        // general link type writes them with "$type", so each one named in a field is allowed too.
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var field in type.GetFields(Declared))
        {
            foreach (var link in GenericLinksIn(field.FieldType, depth: 0))
            {
                yield return link;
            }
        }

        if (!IsRecordType(type))
        {
            yield break;
        }

        if (type.IsDefined(typeof(SavedRecordAttribute), inherit: true) || typeof(Link).IsAssignableFrom(type))
        {
            yield return type;
        }

        for (var b = type.BaseType; b != null; b = b.BaseType)
        {
            if (!b.IsGenericType)
            {
                continue;
            }

            var definition = b.GetGenericTypeDefinition();
            if (definition == typeof(StatefulModule<>) || definition == typeof(StatefulBehaviourModule<>) || definition == typeof(ScriptableController<,>))
            {
                foreach (var argument in b.GetGenericArguments().Where(IsRecordType))
                {
                    yield return argument;
                }
            }
        }
    }

    private static IEnumerable<Type> GenericLinksIn(Type type, int depth)
    {
        if (depth > 4 || type.ContainsGenericParameters)
        {
            yield break;
        }

        if (type.IsConstructedGenericType && typeof(Link).IsAssignableFrom(type) && !type.IsAbstract)
        {
            yield return type;
        }

        var inner = type.HasElementType ? [type.GetElementType()!] : type.IsGenericType ? type.GetGenericArguments() : [];
        foreach (var argument in inner)
        {
            foreach (var link in GenericLinksIn(argument, depth + 1))
            {
                yield return link;
            }
        }
    }

    private static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters && !type.IsPrimitive && !type.IsPointer
        && !type.IsByRef && type != typeof(string) && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type);
}
