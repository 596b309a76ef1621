using Engine;

namespace Plinth.Core;

/// <summary>
/// The application's global access points: the current application object, its start-up state, the init promise,
/// actions deferred until a state is reached, and the application time. <see cref="App{M}"/> does the work.
/// </summary>
public abstract class App : IApp
{
    private static readonly Dictionary<AppState, List<Action>> _awaitingActions = new();
    private static Promise _initPromise = Promise.Create();

    /// <summary>Sets <see cref="Core"/> to the new object and the state to <see cref="AppState.Loading"/>.</summary>
    protected App()
    {
        Core = this;
        State = AppState.Loading;
    }

    /// <summary>The current application object; none before the first one and after it is destroyed.</summary>
    public static IApp? Core { get; protected set; }

    /// <summary><see cref="AppState.Asleep"/> until the first application object is made.</summary>
    public static AppState State { get; private set; }

    /// <summary>Resolved once every manifest module has settled; never rejected; replaced when the application is destroyed.</summary>
    public static IPromise InitPromise => _initPromise;

    /// <summary>Set by <see cref="ResetDomain"/>: the next creation first destroys the leftover application object.</summary>
    public static bool UnloadPending { get; protected set; }

    public static bool Initialized => _initPromise.CurrentState == PromiseState.Resolved;

    /// <summary>The application time in Unix seconds; needs a ready clock module.</summary>
    public static long Now => CurrentClock.Now.Value;

    public virtual IPromise Ready => _initPromise;

    public abstract IBoot Boot { get; }

    public abstract ILocalizationManager? Local { get; }

    public abstract IClock? Clock { get; }

    public abstract INetworkManager? Net { get; }

    public abstract ICoroutineManager? Coroutine { get; }

    public abstract IViewFactory? Views { get; }

    public abstract ISaveStorage? Storage { get; }

    public abstract ITimer? Timer { get; }

    public abstract IWindowsManager? Windows { get; }

    /// <summary>The init promise the application object settles.</summary>
    protected static Promise InitPromiseToSettle => _initPromise;

    private static IClock CurrentClock =>
        Core?.Clock ?? throw new InvalidOperationException("The application time needs a ready clock module.");

    /// <summary>Follows the clock module of the moment: a new application's clock does not carry these handlers over.</summary>
    public static event ValueHanlder<long> OnClockTick
    {
        add => CurrentClock.Now.OnValueChanged += value;
        remove => CurrentClock.Now.OnValueChanged -= value;
    }

    /// <summary>Runs <paramref name="action"/> now when the state is already at least <paramref name="state"/>, otherwise when it is set.</summary>
    public static void WaitForState(AppState state, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (State >= state)
        {
            action();
            return;
        }

        if (!_awaitingActions.TryGetValue(state, out var actions))
        {
            actions = new List<Action>();
            _awaitingActions[state] = actions;
        }

        actions.Add(action);
    }

    /// <summary>
    /// Sets the state and runs the actions queued for exactly that state, in queuing order; one that throws is logged
    /// and the next runs. An action that changes the state does not keep its change.
    /// </summary>
    public static void SetState(AppState state)
    {
        State = state;
        if (_awaitingActions.Remove(state, out var actions))
        {
            foreach (var action in actions)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }

        State = state;
    }

    /// <summary>
    /// Runs once when the program's code is loaded, before the first scene. A process that keeps static data between
    /// runs still holds the previous application object then; its next creation destroys that first.
    /// </summary>
    public static void ResetDomain()
    {
        if (Core != null)
        {
            UnloadPending = true;
        }
    }

    public abstract IPromise<IModule> CreateModule(ModuleLink? moduleLink);

    public abstract T? GetModule<T>(ModuleLink moduleLink)
        where T : class;

    public abstract T? GetModule<T>()
        where T : class;

    public abstract ModuleLink? GetModuleLink<T>();

    public abstract T? GetCachedModule<T>(ref T? cachedModule)
        where T : class;

    public abstract void Unload();

    public abstract ModuleLink? GetModuleLink(Type type);

    public abstract IPromise MakeTransition(IPromise waitForPromise, Action action);

    /// <summary>Drops the queued actions and replaces the init promise with a new pending one.</summary>
    protected static void ForgetStartUp()
    {
        _awaitingActions.Clear();
        _initPromise = Promise.Create();
    }

    protected static void DestroyApp(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Destroy();
    }

    protected abstract void Destroy();
}
