using Engine;

namespace Plinth.Core;

/// <summary>
/// Base of plain (non-component) modules. Subclasses start their asynchronous work in <see cref="GetInitPromise"/>,
/// hook listeners in <see cref="OnSetUp"/> or <see cref="OnInit"/> and guard their handlers with <see cref="Initialized"/>.
/// </summary>
public abstract class Module : IModule
{
    protected Module() => ModuleCore = new ModuleCore(this);

    /// <summary>For configurable classes: the factory constructs them with their manifest entry's config link.</summary>
    protected Module(ModuleConfigLink? configLink) => ModuleCore = new ModuleCore(this, configLink);

    /// <summary>True once the init promise has resolved; false before, while pending and after a rejection.</summary>
    public bool Initialized => ModuleCore.Initialized;

    /// <summary>The stored init promise; none before the first <see cref="Init"/>.</summary>
    public IPromise? InitPromise => ModuleCore.InitPromise;

    internal ModuleCore ModuleCore { get; }

    protected IApp App => ModuleCore.App!;

    /// <summary>The fallback of <see cref="LogsEnabled"/> when there is no config to read.</summary>
    protected virtual bool EnableDebugLog => false;

    public static IEnumerable<Type> GetDependenciesForType(Type? moduleType) =>
        ModuleDeclarations.Find<DependsOnModulesAttribute>(moduleType)?.Dependencies ?? [];

    public static IEnumerable<Type> GetOtherUsedModules(Type? moduleType) =>
        ModuleDeclarations.Find<UsesModuleAttribute>(moduleType)?.Dependencies ?? [];

    public virtual IEnumerable<ModuleLink?> GetDependencies() => ModuleCore.Dependencies();

    public void SetUp(IApp app) => ModuleCore.SetUp(app, OnSetUp);

    /// <summary>
    /// Memoised: the first call asks <see cref="GetInitPromise"/> and hangs <see cref="OnInit"/> on its success.
    /// When that throws, the failure is logged, nothing is stored and a rejected promise carries it.
    /// </summary>
    public IPromise Init() => ModuleCore.Init(GetInitPromise, OnInit, logFailure: true);

    public virtual void Unload() => ModuleCore.Unloading();

    public void SetConfig(ModuleConfigLink? configLink) => ModuleCore.ConfigLink = configLink;

    public T? GetModuleConfig<T>()
        where T : class => ModuleCore.Config<T>();

    public IPromise<T?> GetModuleConfigAsync<T>()
        where T : class => ModuleCore.ConfigAsync<T>();

    protected virtual void OnSetUp(IApp app)
    {
    }

    protected virtual void OnInit()
    {
    }

    protected virtual IPromise GetInitPromise() => Promise.Resolved();

    protected bool LogsEnabled() => ModuleConfigs.LogsEnabled(ModuleCore.ConfigLink, EnableDebugLog);

    protected void Log(string message)
    {
        if (LogsEnabled())
        {
            EngineLog.Log(message);
        }
    }

    protected void LogError(string message)
    {
        if (LogsEnabled())
        {
            EngineLog.LogError(message);
        }
    }

    protected void LogWarning(string message)
    {
        if (LogsEnabled())
        {
            EngineLog.LogWarning(message);
        }
    }
}
