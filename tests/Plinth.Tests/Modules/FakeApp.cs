/*
 * Answers module and link lookups from the collections a test fills, counts the link lookups, and
 * gives fixed replies to the rest of IApp.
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
    /// Goes up at every GetModuleLink call, including those that find nothing, so a test can tell
    /// when a lazy walk really runs.
    /// </summary>
    public int LinkLookups { get; private set; }

    IPromise IApp.Ready => Promise.Resolved();

    public IBoot Boot { get; } = new DummyBoot();

    public ILocalizationManager? Local { get; set; }

    public IClock? Clock { get; set; }

    public ICoroutineManager? Coroutine { get; set; }

    public IViewFactory? Views { get; set; }

    public ITimer? Timer { get; set; }

    public IPromise<IModule> CreateModule(ModuleLink? moduleLink) => Promise<IModule>.Rejected(new NotSupportedException());

    /// <summary>
    /// Returns null for an unknown link, but a ready module that is not a T makes the cast throw.
    /// </summary>
    public T? GetModule<T>(ModuleLink moduleLink)
        where T : class => ReadyModules.TryGetValue(moduleLink, out var module) ? (T)module : null;

    /// <summary>
    /// A miss is not remembered: the field stays null and the next call searches again.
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

    public IPromise MakeTransition(IPromise waitForPromise, Action action)
    {
        // Runs at once, whether or not the promise has settled.
        action();
        return waitForPromise;
    }
}
