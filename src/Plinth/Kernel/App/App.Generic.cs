namespace Plinth.Core;

/// <summary>
/// The application object: made once by the boot from the module manifest, it preloads the "Prewarm" assets,
/// creates the five core modules and then every manifest module, each once and after the modules it declares,
/// reports loading progress, resolves the init promise when every module has settled, answers module lookups, and
/// tears everything down for a restart. <typeparamref name="M"/> is the concrete application class.
/// </summary>
public abstract class App<M> : App
    where M : App<M>, new()
{
    /// <summary>The content label of the assets read synchronously through their links, preloaded at start-up.</summary>
    public const string PrewarmLabel = "Prewarm";

    private static M? _main;

    private readonly Dictionary<ModuleLink, IPromise<IModule>> _createdModules = new();
    private readonly Dictionary<ModuleLink, IModule> _readyModules = new();
    private readonly List<IModule> _readyOrder = new();
    private readonly ModuleWaits _waits = new();

    private IBoot boot = new DummyBoot();
    private ILogger logger = new EngineLogger();
    private IModuleFactory? moduleFactory;
    private bool debugMode;
    private bool initialializingStarted;

    private ITimer? timer;
    private ICoroutineManager? coroutine;
    private ISaveStorage? storage;
    private IClock? serverTimeManager;
    private IViewFactory? views;
    private ILocalizationManager? localizationManager;
    private INetworkManager? networkManager;
    private IWindowsManager? windowsManager;

    /// <summary>The application object; fails while there is none.</summary>
    public static M Main => _main
        ?? throw new InvalidOperationException(typeof(M).Name + " is not created. Call " + typeof(M).Name + ".Create() first!");

    public override IBoot Boot => boot;

    public override ISaveStorage? Storage => GetCachedModule(ref storage);

    public override ILocalizationManager? Local => GetCachedModule(ref localizationManager);

    public override IClock? Clock => GetCachedModule(ref serverTimeManager);

    public override INetworkManager? Net => GetCachedModule(ref networkManager);

    public override ICoroutineManager? Coroutine => GetCachedModule(ref coroutine);

    public override IViewFactory? Views => GetCachedModule(ref views);

    public override ITimer? Timer => GetCachedModule(ref timer);

    public override IWindowsManager? Windows => GetCachedModule(ref windowsManager);

    /// <summary>
    /// Makes the application object and starts it; while one exists, its init promise and nothing else. A rejected
    /// promise when there is no module factory.
    /// </summary>
    public static IPromise Create(IBoot boot, ILogger logger, IModuleFactory? moduleFactory, bool debugMode)
    {
        if (UnloadPending)
        {
            DestroyLeftover();
        }

        if (_main != null)
        {
            return InitPromise;
        }

        var app = new M();
        _main = app;
        Core = app;
        return app.Init(boot, logger, moduleFactory, debugMode);
    }

    /// <summary>The entry's module, made, set up and initialised once, after the modules it declares have settled.</summary>
    public override IPromise<IModule> CreateModule(ModuleLink? moduleLink)
    {
        if (moduleLink == null)
        {
            return Promise<IModule>.Rejected(new KeyNotFoundException("Module not found!"));
        }

        var result = Promise<IModule>.Create();
        if (_createdModules.TryGetValue(moduleLink, out var existing))
        {
            existing.Done(module => module.Init().Done(() => result.Resolve(module)));
            existing.Catch(e => result.Reject(e));
            return result;
        }

        // Recorded before the factory answers, so a request made while it does finds the entry.
        _createdModules[moduleLink] = result;
        var factory = moduleFactory;
        if (factory == null)
        {
            CreationFailed(moduleLink, result);
            return result;
        }

        var made = factory.CreateModule(moduleLink);
        made.Done(module =>
        {
            if (module == null)
            {
                CreationFailed(moduleLink, result);
            }
            else
            {
                SetUpModule(moduleLink, module, result);
            }
        });
        made.Catch(_ => CreationFailed(moduleLink, result));
        return result;
    }

    public override T? GetModule<T>(ModuleLink moduleLink)
        where T : class => _readyModules.TryGetValue(moduleLink, out var module) ? (T)module : null;

    public override T? GetModule<T>()
        where T : class
    {
        foreach (var module in _readyOrder)
        {
            if (module is T found)
            {
                return found;
            }
        }

        return null;
    }

    public override T? GetCachedModule<T>(ref T? cachedModule)
        where T : class
    {
        if (cachedModule != null)
        {
            return cachedModule;
        }

        cachedModule = GetModule<T>();
        if (cachedModule == null)
        {
            logger.LogError("Cannot get module <b>" + typeof(T).Name + "</b>! Not ready yet. Consider adding a dependency to calling module");
        }

        return cachedModule;
    }

    public override ModuleLink? GetModuleLink<T>() => GetModuleLink(typeof(T));

    /// <summary>The first manifest entry whose interface is exactly <paramref name="type"/>; each call walks the manifest.</summary>
    public override ModuleLink? GetModuleLink(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (moduleFactory != null)
        {
            foreach (var link in moduleFactory.GetModuleLinks())
            {
                if (link.InterfaceType == type)
                {
                    return link;
                }
            }
        }

        logger.LogWarning("Core Link of type " + type.Name + " not found");
        return null;
    }

    /// <summary>Unloads every ready module in the order they became ready, then destroys the application object.</summary>
    public override void Unload()
    {
        if (!ReferenceEquals(_main, this))
        {
            return;
        }

        foreach (var module in _readyOrder.ToArray())
        {
            try
            {
                module.Unload();
            }
            catch (Exception e)
            {
                // One module failing to let go must not keep the others, or the restart, alive.
                logger.LogException(e);
            }
        }

        Destroy();
    }

    public override IPromise MakeTransition(IPromise waitForPromise, Action action)
    {
        ArgumentNullException.ThrowIfNull(waitForPromise);
        ArgumentNullException.ThrowIfNull(action);
        var result = Promise.Create();
        // Behind the boot's loading screen the panel would fade in and out unseen, and the start-up would wait for it.
        var windows = Core is App<M> current && !current.boot.LoadingScreenShown ? current.GetCachedModule(ref current.windowsManager) : null;
        if (windows != null)
        {
            waitForPromise = windows.MakeTransition(waitForPromise, action);
        }
        else
        {
            action();
        }

        waitForPromise.Always(result.Resolve);
        return result;
    }

    /// <summary>Runs last at the end of start-up, after the actions waiting for <see cref="AppState.ModulesInitialized"/>.</summary>
    protected virtual void OnInit()
    {
    }

    protected override void Destroy()
    {
        ForgetStartUp();
        AppTeardown.RunAll();
        if (ReferenceEquals(_main, this))
        {
            _main = null;
        }

        if (ReferenceEquals(Core, this))
        {
            Core = null;
        }
    }

    private static void DestroyLeftover()
    {
        UnloadPending = false;
        if (Core is App leftover)
        {
            DestroyApp(leftover);
        }

        _main = null;
    }

    private IPromise Init(IBoot boot, ILogger logger, IModuleFactory? moduleFactory, bool debugMode)
    {
        if (initialializingStarted)
        {
            return InitPromise;
        }

        this.debugMode = debugMode;
        this.moduleFactory = moduleFactory;
        this.boot = boot ?? new DummyBoot();
        this.logger = logger ?? new EngineLogger();
        if (moduleFactory == null)
        {
            return Promise.Rejected(new NullReferenceException("IModuleFactory is null. Cannot create App!"));
        }

        initialializingStarted = true;
        SetState(AppState.Loading);

        // A late answer must settle this application's promise, never the one of an application made after a restart.
        var init = InitPromiseToSettle;
        var preload = AddrCache.PreloadAll(PrewarmLabel);
        preload.Catch(_ => this.logger.LogError(
            "Start-up stopped: the assets labelled \"" + PrewarmLabel + "\" could not be preloaded, and the modules read their configs from them."));
        preload.Done(_ =>
        {
            if (!ReferenceEquals(_main, this))
            {
                return;
            }

            SetState(AppState.AssetsPreloaded);
            Engine.StartupTrace.Mark("assets preloaded");
            IPromise<IModule>[] core =
            [
                CreateModule(GetModuleLink<ITimer>()),
                CreateModule(GetModuleLink<ICoroutineManager>()),
                CreateModule(GetModuleLink<ISaveStorage>()),
                CreateModule(GetModuleLink<IClock>()),
                CreateModule(GetModuleLink<IViewFactory>()),
            ];
            Promise.All(core).Always(() =>
            {
                if (!ReferenceEquals(_main, this))
                {
                    return;
                }

                SetState(AppState.CoreModulesInitialized);
                Engine.StartupTrace.Mark("core modules initialised");
                InitModules(init).Done(() =>
                {
                    if (ReferenceEquals(_main, this))
                    {
                        SetState(AppState.ModulesInitialized);
                        Engine.StartupTrace.Mark("modules initialised");
                        OnInit();
                    }
                });
            });
        });
        return init;
    }

    /// <summary>
    /// Requests every manifest entry in order and resolves <paramref name="init"/> when the last has settled. Progress is
    /// the average taken before each entry's own share is added: 0, 1/n, ..., (n-1)/n.
    /// </summary>
    private Promise InitModules(Promise init)
    {
        var links = new List<ModuleLink>();
        var creations = new List<IPromise<IModule>>();
        foreach (var link in moduleFactory!.GetModuleLinks())
        {
            links.Add(link);
            creations.Add(CreateModule(link));
        }

        if (links.Count == 0)
        {
            init.Resolve();
            return init;
        }

        var progress = new float[links.Count];
        var remaining = links.Count;
        for (var i = 0; i < creations.Count; i++)
        {
            var index = i;
            var link = links[i];
            creations[i].Always(_ =>
            {
                if (init.CurrentState != PromiseState.Pending)
                {
                    return;
                }

                init.ReportProgress(progress.Sum() / progress.Length);
                progress[index] = 1f;
                remaining--;
                if (remaining == 0)
                {
                    init.Resolve();
                }
            });
            creations[i].Catch(e =>
            {
                logger.LogError("Cannot initialize module " + link + ". Exception was thrown. Skipping...");
                logger.LogException(e);
            });
        }

        return init;
    }

    private void SetUpModule(ModuleLink link, IModule module, Promise<IModule> result)
    {
        _waits.Made(link, module);
        try
        {
            module.SetUp(this);
        }
        catch (Exception e)
        {
            FailInitialisation(link, result, e);
            return;
        }

        var dependencies = new List<IPromise>();
        try
        {
            foreach (var dependency in module.GetDependencies())
            {
                if (_waits.HasFailed(link))
                {
                    break;
                }

                var wait = RequestDependency(link, dependency);
                if (wait != null)
                {
                    dependencies.Add(wait);
                }
            }
        }
        catch (Exception e)
        {
            FailInitialisation(link, result, e);
            return;
        }

        Promise.All(dependencies).Done(() => InitialiseModule(link, module, result));
    }

    /// <summary>The wait for one declared dependency of <paramref name="link"/>; none when no manifest entry serves it.</summary>
    private Promise? RequestDependency(ModuleLink link, ModuleLink? dependency)
    {
        if (dependency == null)
        {
            logger.Log("Cannot resolve dependency for module: " + link + ". Cannot find dependency!");
            return null;
        }

        var wait = Promise.Create();
        if (_createdModules.TryGetValue(dependency, out var created))
        {
            if (created.CurrentState == PromiseState.Pending && _waits.FindCycle(link, dependency) is { } cycle)
            {
                FailCycle(cycle);
                wait.Resolve();
                return wait;
            }

            _waits.Add(link, dependency);
            created.Done(d =>
            {
                _waits.Remove(link, dependency);
                CheckCircular(link, dependency, d, wait);
            });
            created.Catch(e =>
            {
                _waits.Remove(link, dependency);
                logger.LogException(e);
                logger.LogError("Cannot resolve dependency " + dependency + " for module " + link);
                wait.Resolve();
            });
            return wait;
        }

        // Recorded before the request, so a dependency that needs this module back sees the loop.
        _waits.Add(link, dependency);
        var creation = CreateModule(dependency);
        creation.Done(d =>
        {
            var dependencyInit = d.Init();
            dependencyInit.Done(() =>
            {
                _waits.Remove(link, dependency);
                wait.Resolve();
            });
            dependencyInit.Catch(e =>
            {
                _waits.Remove(link, dependency);
                logger.LogException(e);
                wait.Resolve();
            });
        });
        creation.Catch(e =>
        {
            _waits.Remove(link, dependency);
            logger.LogException(e);
            logger.LogError("Cannot resolve dependency " + dependency + " for module " + link);
            wait.Resolve();
        });
        return wait;
    }

    /// <summary>A dependency that finished before its dependent was made and declares that dependent: no wait on it.</summary>
    private void CheckCircular(ModuleLink link, ModuleLink dependency, IModule module, Promise wait)
    {
        foreach (var declared in module.GetDependencies())
        {
            if (declared == link)
            {
                logger.LogError("Circular dependency detected: " + _waits.NameOf(dependency) + " and " + _waits.NameOf(link) + " depend on each other");
                wait.Resolve();
                return;
            }
        }

        module.Init().Done(wait.Resolve);
    }

    /// <summary>
    /// Modules that wait for each other while all are still being made would never initialise: each one on the loop
    /// fails, so everything else, start-up included, goes on.
    /// </summary>
    private void FailCycle(IReadOnlyList<ModuleLink> cycle)
    {
        var names = cycle.Select(_waits.NameOf).ToArray();
        var message = names.Length == 1
            ? "Circular dependency detected: " + names[0] + " depends on itself"
            : "Circular dependency detected: " + string.Join(", ", names[..^1]) + " and " + names[^1] + " depend on each other";
        logger.LogError(message);
        foreach (var member in cycle)
        {
            _waits.Fail(member);
        }

        foreach (var member in cycle)
        {
            if (_createdModules.TryGetValue(member, out var pending) && pending is Promise<IModule> { CurrentState: PromiseState.Pending } open)
            {
                open.Reject(new InvalidOperationException(message));
            }
        }
    }

    private void InitialiseModule(ModuleLink link, IModule module, Promise<IModule> result)
    {
        if (_waits.HasFailed(link) || result.CurrentState != PromiseState.Pending)
        {
            return;
        }

        if (debugMode)
        {
            logger.Log("Trying to initialize " + Describe(module));
        }

        IPromise initialising;
        try
        {
            initialising = module.Init();
        }
        catch (Exception e)
        {
            FailInitialisation(link, result, e);
            return;
        }

        initialising.Done(() =>
        {
            Engine.StartupTrace.Mark(Describe(module) + " initialised");
            _readyModules[link] = module;
            _readyOrder.Add(module);
            result.ReportProgress(1f);
            result.Resolve(module);
            if (debugMode)
            {
                logger.Log(Describe(module) + " initialized");
            }
        });
        initialising.Catch(e => FailInitialisation(link, result, e));
    }

    private void FailInitialisation(ModuleLink link, Promise<IModule> result, Exception e)
    {
        logger.LogException(e);
        logger.LogError("Cannot resolve dependencies for module " + link);
        if (result.CurrentState == PromiseState.Pending)
        {
            result.Reject(e);
        }
    }

    /// <summary>A module's name in messages: its class, and for a component also the name of its object.</summary>
    private static string Describe(IModule module) => module is Engine.Component ? module.ToString() ?? string.Empty : module.GetType().Name;

    private void CreationFailed(ModuleLink link, Promise<IModule> result)
    {
        var implementation = link.ImplementationType?.Name ?? string.Empty;
        var served = link.InterfaceType?.Name ?? string.Empty;

        // The log line and the failure differ only in the spaces inside the bold marks; readers match on both.
        logger.Log("Cannot create module of type < b >" + implementation + "</ b > that implements < b >" + served + "</ b >.");
        result.Reject(new EntryPointNotFoundException("Cannot create module of type <b>" + implementation + "</b> that implements <b>" + served + "</b>."));
    }
}
