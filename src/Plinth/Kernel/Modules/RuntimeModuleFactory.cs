using System.Reflection;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Makes module objects from the module registry: the class a link names, or, for a link naming only an interface,
/// the first registered implementation that can be made. A class is checked to be a concrete module serving the
/// link's interface before anything is constructed. It keeps no record of what it made.
/// </summary>
public sealed class RuntimeModuleFactory : IModuleFactory
{
    public RuntimeModuleFactory() => CacheTypes();

    /// <summary>The first registered class implementing the interface that declares <see cref="DefaultModuleAttribute"/>.</summary>
    public static Type? FindDefaultModuleImplementation(Type moduleInterface) =>
        First(moduleInterface, static info => info.IsDefault)?.Type;

    /// <summary>The first registered class implementing the interface.</summary>
    public static Type? FindFirstModuleImplementation(Type moduleInterface) => First(moduleInterface, static _ => true)?.Type;

    /// <summary>The module object for the link; none when no module can be made (the reason is logged).</summary>
    public IModule? CreateModule(ModuleLink? moduleLink)
    {
        if (moduleLink is null)
        {
            return null;
        }

        var implementation = ModuleRegistry.Resolve(moduleLink.ImplementationName);
        if (implementation != null)
        {
            var config = moduleLink.ConfigLink is { HasValue: true } && implementation.IsConfigurable ? moduleLink.ConfigLink : null;
            return Make(implementation, moduleLink.InterfaceType, config, logFailures: true);
        }

        return moduleLink.InterfaceType is { } moduleInterface ? CreateAnyImplementation(moduleInterface, moduleLink.ConfigLink) : null;
    }

    public T? CreateModule<T>()
        where T : class => typeof(T).IsInterface ? CreateAnyImplementation(typeof(T), null) as T : null;

    IPromise<T> IModuleFactory.CreateModule<T>() => Promise<T>.Resolved(CreateModule<T>()!);

    IPromise<IModule> IModuleFactory.CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Resolved(CreateModule(moduleLink)!);

    public IEnumerable<ModuleLink> GetModuleLinks() => [];

    internal static void CacheTypes() => ModuleRegistry.EnsureCoreModules();

    /// <summary>
    /// The first registered behaviour class implementing the interface, made as if a link named it (later classes
    /// are not tried); otherwise the first plain class that constructs.
    /// </summary>
    internal static IModule? CreateAnyImplementation(Type moduleInterface, ModuleConfigLink? configLink)
    {
        var behaviour = First(moduleInterface, static info => info.IsBehaviour);
        if (behaviour != null)
        {
            var made = Make(behaviour, moduleInterface, null, logFailures: true);
            if (made is BehaviourModule module && behaviour.IsConfigurable)
            {
                module.SetConfig(configLink);
            }

            return made;
        }

        foreach (var info in ModuleRegistry.Types)
        {
            if (!info.IsBehaviour && info.Implements(moduleInterface)
                && Make(info, moduleInterface, info.IsConfigurable ? configLink : null, logFailures: false, passConfig: info.IsConfigurable) is { } pure)
            {
                return pure;
            }
        }

        return null;
    }

    private static ModuleTypeInfo? First(Type moduleInterface, Func<ModuleTypeInfo, bool> match)
    {
        ArgumentNullException.ThrowIfNull(moduleInterface);
        CacheTypes();
        foreach (var info in ModuleRegistry.Types)
        {
            if (info.Implements(moduleInterface) && match(info))
            {
                return info;
            }
        }

        return null;
    }

    /// <param name="passConfig">Construct with the config link as the one argument even when it is none.</param>
    private static IModule? Make(ModuleTypeInfo info, Type? moduleInterface, ModuleConfigLink? config, bool logFailures, bool passConfig = false)
    {
        var type = info.Type;
        string? refusal = null;
        if (!info.IsClass || info.IsAbstract || !typeof(IModule).IsAssignableFrom(type))
        {
            refusal = $"<b>{type.FullName}</b> is not a module class that can be made.";
        }
        else if (moduleInterface != null && !moduleInterface.IsAssignableFrom(type))
        {
            refusal = $"<b>{type.FullName}</b> does not implement <b>{moduleInterface.FullName}</b>.";
        }

        if (refusal != null)
        {
            if (logFailures)
            {
                EngineLog.LogError(refusal);
            }

            return null;
        }

        try
        {
            return info.IsBehaviour ? MakeBehaviour(info, config) : Construct(type, config, passConfig || config != null);
        }
        catch (Exception e)
        {
            if (logFailures)
            {
                EngineLog.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }

            return null;
        }
    }

    private static IModule MakeBehaviour(ModuleTypeInfo info, ModuleConfigLink? config)
    {
        var owner = new SceneObject(info.SimpleName);
        try
        {
            owner.AddComponent(info.Type);
            owner.MarkPersistent();
            if (config != null && owner.GetComponent<BehaviourModule>() is { } module)
            {
                EngineLog.Log(module.ToString());
                module.SetConfig(config);
            }

            return owner.GetComponent<IModule>() ?? throw new InvalidOperationException($"{info.SimpleName} added no module component.");
        }
        catch
        {
            SceneObject.Destroy(owner);
            throw;
        }
    }

    private static IModule Construct(Type type, ModuleConfigLink? config, bool withConfig)
    {
        var constructor = withConfig
            ? type.GetConstructor([typeof(ModuleConfigLink)])
            : type.GetConstructor(Type.EmptyTypes);
        if (constructor == null)
        {
            throw new MissingMethodException($"{type.Name} has no public constructor taking {(withConfig ? nameof(ModuleConfigLink) : "no arguments")}.");
        }

        return constructor.Invoke(withConfig ? [config] : null) as IModule
            ?? throw new InvalidCastException($"{type.Name} did not construct into a module.");
    }
}
