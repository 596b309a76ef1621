using System.Text;
using Engine;

namespace Plinth.Core;

/// <summary>
/// A manifest entry: the module's implementation class and the interface it serves, by registered name, with an
/// optional object template and config link. Links are equal when their template, interface and implementation are;
/// the config link takes no part, and a link with none of the three compares equal to no link at all.
/// </summary>
public sealed class ModuleLink
{
    private static readonly Lazy<RuntimeModuleFactory> _sharedFactory = new(static () => new RuntimeModuleFactory());

    // Authored in the manifest asset; read as stored, never changed at run time apart from the config path.
    [SerializeField]
    private string? implementationType;

    [SerializeField]
    private string? interfaceType;

    [SerializeField]
    private BehaviourModuleLink? behaviourLink;

    [SerializeField]
    private ModuleConfigLink? configLink;

    [NonSerialized]
    private IModule? module;

    public ModuleLink()
    {
    }

    /// <summary>A link as authored: the stored type names, which may be empty or name nothing registered.</summary>
    public ModuleLink(string? implementationType, string? interfaceType, BehaviourModuleLink? behaviourLink = null, ModuleConfigLink? configLink = null)
    {
        this.implementationType = implementationType;
        this.interfaceType = interfaceType;
        this.behaviourLink = behaviourLink;
        this.configLink = configLink;
    }

    /// <summary>The registered class for the stored implementation name; none when it names nothing registered.</summary>
    public Type? ImplementationType => ModuleRegistry.Resolve(implementationType)?.Type;

    public Type? InterfaceType => ModuleRegistry.Resolve(interfaceType)?.Type;

    public bool HasImplementation => ImplementationType != null;

    public BehaviourModuleLink? BehaviourLink => behaviourLink;

    public ModuleConfigLink? ConfigLink => configLink;

    internal string? ImplementationName => implementationType;

    private bool IsAllAbsent => implementationType == null && interfaceType == null && behaviourLink is null;

    public static bool operator ==(ModuleLink? a, ModuleLink? b) => AreEqual(a, b);

    public static bool operator !=(ModuleLink? a, ModuleLink? b) => !AreEqual(a, b);

    /// <summary>A link naming only the interface; the factory finds an implementation.</summary>
    public static ModuleLink Create(Type interfaceType) => new(null, ModuleRegistry.QualifiedName(interfaceType));

    public static ModuleLink Create<T>() => Create(typeof(T));

    /// <summary>A full link. The types must be registered for the stored names to resolve back to them.</summary>
    public static ModuleLink Create(Type implementationType, Type interfaceType, BehaviourModuleLink? behaviourLink, ModuleConfigLink? configLink) =>
        new(ModuleRegistry.QualifiedName(implementationType), ModuleRegistry.QualifiedName(interfaceType), behaviourLink, configLink);

    public static ModuleLink Create<T>(Type implementationType, BehaviourModuleLink? behaviourLink, ModuleConfigLink? configLink) =>
        Create(implementationType, typeof(T), behaviourLink, configLink);

    public void SetConfigPath(string path) => configLink = Link.Create<ModuleConfigLink>(path);

    public IPromise<IModule> CreateModule() => CreateModule(InterfaceType);

    public IPromise<T> CreateModule<T>()
        where T : class => As<T>(CreateModule(typeof(T)));

    /// <summary>
    /// Makes the module object: a copy of the template when there is one (its component serving
    /// <paramref name="moduleInterface"/> is the module), otherwise what the runtime factory makes.
    /// </summary>
    public IPromise<IModule> CreateModule(Type? moduleInterface)
    {
        var implementation = ImplementationType;
        var isConfigurable = implementation != null && configLink is { HasValue: true } && ModuleDeclarations.Has<ConfigurableAttribute>(implementation);
        var promise = Promise<IModule>.Create();
        if (behaviourLink is { HasValue: true })
        {
            behaviourLink.Load(
                template =>
                {
                    var served = CopyTemplate(template, moduleInterface, isConfigurable ? configLink : null);
                    if (served == null)
                    {
                        Fail(promise, this);
                    }
                    else
                    {
                        promise.Resolve(served);
                    }
                },
                e => promise.Reject(e));
            return promise;
        }

        var made = _sharedFactory.Value.CreateModule(this);
        if (made == null)
        {
            Fail(promise, this);
        }
        else
        {
            promise.Resolve(made);
        }

        return promise;
    }

    /// <summary>The ready module of this link, found through the application object once and kept.</summary>
    public T? GetModule<T>()
        where T : class
    {
        if (module == null && AppAccess.Current()?.GetModule<T>(this) is { } ready)
        {
            module = (IModule)ready;
        }

        return (T?)module;
    }

    public override bool Equals(object? obj) => obj is null ? IsAllAbsent : obj is ModuleLink other && AreEqual(this, other);

    public override int GetHashCode() =>
        HashCode.Combine(
            implementationType == null ? 0 : StringComparer.Ordinal.GetHashCode(implementationType),
            interfaceType == null ? 0 : StringComparer.Ordinal.GetHashCode(interfaceType),
            behaviourLink is null ? 0 : behaviourLink.GetHashCode());

    public override string ToString()
    {
        var text = new StringBuilder();
        if (InterfaceType is { } served)
        {
            text.Append("Interface: ").Append(served.Name);
        }

        if (ImplementationType is { } implementation)
        {
            text.Append(", Implementation: ").Append(implementation.Name);
        }

        if (configLink is not null)
        {
            text.Append(", Config: ").Append(configLink.GetPath());
        }

        if (behaviourLink is not null)
        {
            text.Append(", Behaviour: ").Append(behaviourLink.GetPath());
        }

        return text.Length == 0 ? "empty" : text.ToString();
    }

    /// <summary>Rejects a creation that made no module, with the one message the factory and the manifest share.</summary>
    internal static void Fail(Promise<IModule> promise, ModuleLink? link)
    {
        var message = $"Cannot find any implementation of type <b>{link?.ToString() ?? string.Empty}</b>!";
        EngineLog.LogError(message);
        promise.Reject(new NotImplementedException(message));
    }

    /// <summary>A creation seen as <typeparamref name="T"/>: a module that is not one rejects it.</summary>
    internal static IPromise<T> As<T>(IPromise<IModule> creation)
        where T : class
    {
        var result = Promise<T>.Create();
        creation.Done(m =>
        {
            if (m is T typed)
            {
                result.Resolve(typed);
            }
            else
            {
                result.Reject(new InvalidCastException($"{m?.GetType().Name ?? "Nothing"} is not a {typeof(T).Name}."));
            }
        });
        creation.Catch(e => result.Reject(e));
        return result;
    }

    private static bool AreEqual(ModuleLink? a, ModuleLink? b)
    {
        if (a is null || b is null)
        {
            return (a is null || a.IsAllAbsent) && (b is null || b.IsAllAbsent);
        }

        return a.behaviourLink == b.behaviourLink
            && string.Equals(a.interfaceType, b.interfaceType, StringComparison.Ordinal)
            && string.Equals(a.implementationType, b.implementationType, StringComparison.Ordinal);
    }

    private static IModule? CopyTemplate(BehaviourModule? template, Type? moduleInterface, ModuleConfigLink? config)
    {
        if (template == null)
        {
            return null;
        }

        SceneObject copy;
        try
        {
            copy = SceneObject.Instantiate(template.Owner);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return null;
        }

        copy.MarkPersistent();
        copy.Name = template.Owner.Name;
        if (config != null)
        {
            copy.GetComponent<BehaviourModule>()?.SetConfig(config);
        }

        return moduleInterface == null ? null : copy.GetComponent(moduleInterface) as IModule;
    }
}
