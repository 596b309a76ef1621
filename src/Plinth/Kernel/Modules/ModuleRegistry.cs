using System.Reflection;
using Engine;

namespace Plinth.Core;

/// <summary>
/// The module classes and module interfaces that manifests may name, in one fixed order that every first-match
/// search follows. It starts with the framework's core module classes in the order the application creates their
/// interfaces (timer, routine host, save storage, clocks, view factory); every other class comes after them in the order it was
/// registered. An assembly's own module classes are declared on the class (<see cref="RegisteredModuleAttribute"/>)
/// and registered together by <see cref="RegisterAssembly"/>. Registering a class also registers the module
/// interfaces it implements. Only module types are taken: a manifest name resolves to a registered module type or to
/// nothing, never to an arbitrary loaded type.
/// </summary>
public static class ModuleRegistry
{
    private static readonly object _gate = new();
    private static readonly List<ModuleTypeInfo> _types = new();
    private static readonly Dictionary<string, ModuleTypeInfo> _byName = new(StringComparer.Ordinal);
    private static ModuleTypeInfo[] _snapshot = [];
    private static bool _coreRegistered;

    /// <summary>Every registered type, in registry order.</summary>
    public static IReadOnlyList<ModuleTypeInfo> Types
    {
        get
        {
            EnsureCoreModules();
            return Volatile.Read(ref _snapshot);
        }
    }

    /// <summary>The name module links store for a type: its full name and its assembly's simple name.</summary>
    public static string QualifiedName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.FullName + ", " + type.Assembly.GetName().Name;
    }

    /// <summary>Registers module classes and interfaces in the given order; a type already known is not added again.</summary>
    public static void Register(params Type[] moduleTypes)
    {
        ArgumentNullException.ThrowIfNull(moduleTypes);
        EnsureCoreModules();
        foreach (var type in moduleTypes)
        {
            Add(type);
        }
    }

    /// <summary>
    /// Registers the module classes the assembly declares with <see cref="RegisteredModuleAttribute"/>, by their order
    /// and then by full name. Only the assembly's own concrete module classes are taken; a mark on anything else is
    /// refused with an error.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        EnsureCoreModules();
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            EngineLog.LogError($"Some types of <b>{assembly.GetName().Name}</b> could not be loaded; their module declarations are skipped: {e.LoaderExceptions.FirstOrDefault()?.Message}");
            types = e.Types.Where(static t => t != null).ToArray()!;
        }

        // Asking whether a class carries the mark is far cheaper than reading the mark; most classes carry none.
        var declared = types
            .Where(static t => t.IsDefined(typeof(RegisteredModuleAttribute), inherit: false))
            .Select(static t => (Type: t, Mark: t.GetCustomAttribute<RegisteredModuleAttribute>(inherit: false)))
            .Where(static d => d.Mark != null)
            .OrderBy(static d => d.Mark!.Order)
            .ThenBy(static d => d.Type.FullName, StringComparer.Ordinal);
        foreach (var (type, _) in declared)
        {
            if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || !typeof(IModule).IsAssignableFrom(type))
            {
                EngineLog.LogError($"<b>{type.FullName}</b> is declared a registered module, but only concrete module classes are registered.");
                continue;
            }

            Add(type);
        }
    }

    /// <summary>The registered type stored under this name (qualified, or the bare full name); none otherwise.</summary>
    public static ModuleTypeInfo? Resolve(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        EnsureCoreModules();
        lock (_gate)
        {
            return _byName.GetValueOrDefault(name.Trim());
        }
    }

    internal static void EnsureCoreModules()
    {
        if (Volatile.Read(ref _coreRegistered))
        {
            return;
        }

        lock (_gate)
        {
            if (_coreRegistered)
            {
                return;
            }

            _coreRegistered = true;
            foreach (var type in CoreModules)
            {
                Add(type);
            }
        }
    }

    private static IEnumerable<Type> CoreModules =>
    [
        typeof(global::Plinth.CoroutineTimer.CoroutineTimer),
        typeof(global::Plinth.CoroutineManager.CoroutineManager),
        typeof(SaveStorageManager),
        typeof(global::Plinth.ServerTime.LocalClock),
        typeof(ManualClock),
        typeof(global::Plinth.Views.ViewFactory),
    ];

    private static bool Add(Type? type)
    {
        if (type == null)
        {
            return false;
        }

        var isModuleInterface = type.IsInterface && typeof(IModule).IsAssignableFrom(type);
        var isModuleClass = type.IsClass && typeof(IModule).IsAssignableFrom(type);
        if ((!isModuleInterface && !isModuleClass) || type.ContainsGenericParameters)
        {
            EngineLog.LogError($"Cannot register <b>{type.FullName}</b>: only closed module classes and module interfaces are registered.");
            return false;
        }

        lock (_gate)
        {
            var name = QualifiedName(type);
            if (_byName.ContainsKey(name))
            {
                return false;
            }

            var info = new ModuleTypeInfo(type);
            _types.Add(info);
            _byName[name] = info;
            _byName.TryAdd(type.FullName!, info);
            _snapshot = _types.ToArray();
        }

        if (isModuleClass)
        {
            foreach (var moduleInterface in type.GetInterfaces())
            {
                if (typeof(IModule).IsAssignableFrom(moduleInterface) && !moduleInterface.ContainsGenericParameters)
                {
                    Add(moduleInterface);
                }
            }
        }

        return true;
    }
}
