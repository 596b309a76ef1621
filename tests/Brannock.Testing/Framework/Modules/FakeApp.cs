/*
 * Answers an application's lookups in tests from collections and settable properties that the test
 * fills. Links serves only the link lookups and ReadyModules only the module lookups, so an entry
 * in one is not found through the other.
 */
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Tests.Modules;

/// <summary>An application object that answers from what the test gives it.</summary>
public sealed class FakeApp : IApp
{
    public List<ModuleLink> Links { get; } = new();

    public Dictionary<ModuleLink, IModule> ReadyModules { get; } = new();

    /// <summary>
    /// Rises on every link lookup, found or not; the generic GetModuleLink counts once because it
    /// forwards to the other.
    /// </summary>
    public int LinkLookups { get; private set; }

    IPromise IApp.Ready => Promise.Resolved();

    public IBoot Boot { get; set; } = new DummyBoot();

    public ISaveStorage? Storage { get; set; }

    public ILocalizationManager? Local { get; set; }

    public INetworkManager? Net { get; set; }

    public IWindowsManager? Windows { get; set; }

    public IClock? Clock { get; set; }

    public ICoroutineManager? Coroutine { get; set; }

    public IViewFactory? Views { get; set; }

    public ITimer? Timer { get; set; }

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

    /// <summary>
    /// An unknown link gives null, but a module stored under the link that is not a T throws
    /// InvalidCastException.
    /// </summary>
    public T? GetModule<T>(ModuleLink moduleLink)
        where T : class => ReadyModules.TryGetValue(moduleLink, out var module) ? (T)module : null;

    /// <summary>
    /// Only a hit is kept: while no T is ready the caller's field stays null and the next call
    /// searches again.
    /// </summary>
    public T? GetCachedModule<T>(ref T? cachedModule)
        where T : class => cachedModule ??= GetModule<T>();

    public T? GetModule<T>()
        where T : class => ReadyModules.Values.OfType<T>().FirstOrDefault();

    public ModuleLink? GetModuleLink<T>() => GetModuleLink(typeof(T));

    public ModuleLink? GetModuleLink(Type type)
    {
        LinkLookups++;
        return Links.FirstOrDefault(l => l.InterfaceType == type);
    }

    public void Unload()
    {
    }

    /// <summary>Takes the transitions when set (a windows module's, for example); otherwise the action runs at once.</summary>
    public Func<IPromise, Action, IPromise>? Transition { get; set; }

    public IPromise MakeTransition(IPromise waitForPromise, Action action)
    {
        if (Transition != null)
        {
            return Transition(waitForPromise, action);
        }

        // Runs without waiting for waitForPromise, which is handed back as it came, even if still
        // pending.
        action();
        return waitForPromise;
    }
}
