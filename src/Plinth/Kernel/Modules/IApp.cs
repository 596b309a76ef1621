namespace Plinth.Core;

/// <summary>
/// The application object as modules see it: the core modules, module creation and lookup, and teardown.
/// The accessors give none (and write an error) while no ready module serves their interface.
/// </summary>
public interface IApp
{
    /// <summary>The application's init promise: resolved once every manifest module has settled.</summary>
    IPromise Ready { get; }

    IBoot Boot { get; }

    ILocalizationManager? Local { get; }

    IClock? Clock { get; }

    ICoroutineManager? Coroutine { get; }

    IViewFactory? Views { get; }

    ITimer? Timer { get; }

    /// <summary>The module of one manifest entry, made, set up and initialised once, with its dependencies first.</summary>
    IPromise<IModule> CreateModule(ModuleLink? moduleLink);

    /// <summary>The ready module of <paramref name="moduleLink"/>, or none while it is not ready.</summary>
    T? GetModule<T>(ModuleLink moduleLink)
        where T : class;

    /// <summary>Gives <paramref name="cachedModule"/> when set; otherwise finds the first ready T and keeps it there.</summary>
    T? GetCachedModule<T>(ref T? cachedModule)
        where T : class;

    /// <summary>The first ready module, in readiness order, that is a T; none when there is none.</summary>
    T? GetModule<T>()
        where T : class;

    ModuleLink? GetModuleLink<T>();

    /// <summary>The first manifest entry whose interface is exactly <paramref name="type"/>, or none.</summary>
    ModuleLink? GetModuleLink(Type type);

    /// <summary>Unloads every ready module and forgets the application object.</summary>
    void Unload();

    /// <summary>Runs <paramref name="action"/> behind a screen transition when there is a windows module; settles after <paramref name="waitForPromise"/>.</summary>
    IPromise MakeTransition(IPromise waitForPromise, Action action);
}
