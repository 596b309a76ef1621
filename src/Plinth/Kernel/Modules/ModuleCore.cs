using Engine;

namespace Plinth.Core;

/// <summary>
/// What every module keeps and does, whichever base class it has (<see cref="Module"/> or <see cref="BehaviourModule"/>):
/// the application it was set up with, its config link, its memoised initialisation, its dependency lookup, and the
/// parts that live as long as it does (a stateful module's record). Both bases hand their work to one of these, so
/// a change to how modules start or end is made here once.
/// </summary>
internal sealed class ModuleCore
{
    private readonly IModule _owner;
    private IPromise? _initPromise;
    private List<IModulePart>? _parts;

    public ModuleCore(IModule owner, ModuleConfigLink? configLink = null)
    {
        _owner = owner;
        ConfigLink = configLink;
    }

    /// <summary>Something a module owns that starts when the module's initialisation succeeds and ends at its unload.</summary>
    public interface IModulePart
    {
        /// <summary>Runs before the module's own <c>OnInit</c>.</summary>
        void OnModuleInitialized();

        /// <summary>Runs before the module's own unloading work (a behaviour module's object is still there).</summary>
        void OnModuleUnloading();
    }

    public IApp? App { get; private set; }

    /// <summary>The module's class name, for messages.</summary>
    public string OwnerName => _owner.GetType().Name;

    public ModuleConfigLink? ConfigLink { get; set; }

    /// <summary>True once the init promise has resolved; false before, while pending and after a rejection.</summary>
    public bool Initialized => _initPromise is { CurrentState: PromiseState.Resolved };

    public IPromise? InitPromise => _initPromise;

    public void Add(IModulePart part) => (_parts ??= new List<IModulePart>()).Add(part);

    public void SetUp(IApp app, Action<IApp> onSetUp)
    {
        App = app;
        onSetUp(app);
    }

    /// <summary>
    /// Returns the stored init promise, or asks for one, stores it and hangs the parts' start and then
    /// <paramref name="onInit"/> on it first, so they run before any callback of the caller. When asking fails nothing
    /// is stored, so the next call asks again, and the caller gets a rejected promise carrying the failure instead of
    /// nothing to attach to.
    /// </summary>
    public IPromise Init(Func<IPromise?> getInitPromise, Action onInit, bool logFailure)
    {
        if (_initPromise != null)
        {
            return _initPromise;
        }

        IPromise? promise;
        try
        {
            promise = getInitPromise() ?? throw new InvalidOperationException("GetInitPromise gave no promise.");
        }
        catch (Exception e)
        {
            if (logFailure)
            {
                EngineLog.LogException(e);
            }

            return Promise.Rejected(e);
        }

        _initPromise = promise;
        promise.Done(_parts == null ? onInit : () =>
        {
            foreach (var part in _parts)
            {
                part.OnModuleInitialized();
            }

            onInit();
        });
        return promise;
    }

    /// <summary>Ends the parts; the module then does its own unloading.</summary>
    public void Unloading()
    {
        if (_parts == null)
        {
            return;
        }

        foreach (var part in _parts)
        {
            part.OnModuleUnloading();
        }
    }

    public T? Config<T>()
        where T : class => ModuleConfigs.Get<T>(ConfigLink);

    public IPromise<T?> ConfigAsync<T>()
        where T : class => ModuleConfigs.GetAsync<T>(ConfigLink);

    public IEnumerable<ModuleLink?> Dependencies()
    {
        var moduleType = _owner.GetType();
        foreach (var type in Module.GetDependenciesForType(moduleType))
        {
            if (App == null)
            {
                throw new InvalidOperationException($"{moduleType.Name} is not set up: its dependencies need the application object.");
            }

            yield return App.GetModuleLink(type);
        }
    }
}
