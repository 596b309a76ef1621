/*
 * Gives screens a minimal application in which modules are found by type alone. Link-based and
 * cached lookups both end in the same search, which ignores the link itself. Most other services
 * are null, and creating a module is rejected.
 */
using Plinth.Core;

namespace Brannock.Tests.Screens;

/// <summary>The application as the screens see it: a clock, a timer, the windows module and the modules a test adds.</summary>
public sealed class ScreensApp : IApp
{
    public List<object> Modules { get; } = new();

    public IPromise Ready => Promise.Resolved();

    public IBoot Boot => throw new NotSupportedException();

    public ISaveStorage? Storage => null;

    public ILocalizationManager? Local => null;

    public IClock? Clock { get; set; }

    public INetworkManager? Net => null;

    public ICoroutineManager? Coroutine => null;

    public IViewFactory? Views => null;

    public Plinth.Core.ITimer? Timer { get; set; }

    public IWindowsManager? Windows { get; set; }

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

    public T? GetModule<T>(ModuleLink moduleLink)
        where T : class => GetModule<T>();

    /// <summary>
    /// Only a hit is kept: after a miss the field stays null, so a module added later is found by
    /// the next call.
    /// </summary>
    public T? GetCachedModule<T>(ref T? cachedModule)
        where T : class => cachedModule ??= GetModule<T>();

    /// <summary>
    /// Added modules come before the windows manager, timer and clock, so a test can override
    /// those. Null means that nothing matched.
    /// </summary>
    public T? GetModule<T>()
        where T : class => Modules.OfType<T>().FirstOrDefault() ?? Windows as T ?? Timer as T ?? Clock as T;

    public ModuleLink? GetModuleLink<T>() => null;

    public ModuleLink? GetModuleLink(Type type) => null;

    public void Unload()
    {
    }

    /// <summary>
    /// The action runs at once, without waiting for the promise that is handed back.
    /// </summary>
    public IPromise MakeTransition(IPromise waitForPromise, Action action)
    {
        action();
        return waitForPromise;
    }
}
