namespace Plinth.Core;

/// <summary>Makes pooled views from view links (one pool per link), steps every taken view and returns them all.</summary>
[ModuleGroup("Core Modules")]
public interface IViewFactory : IModule
{
    /// <summary>Whether a pool exists for the link; nothing about whether its template is loaded.</summary>
    bool IsLoaded(ViewLink link);

    /// <summary>A view at once, from the link's pool or its preloaded template; none (logged) when neither exists yet.</summary>
    T? Create<T>(ViewLink link)
        where T : class, IView;

    /// <summary>Loads the template and fills a new pool with this many idle views; a pool that exists is left as it is.</summary>
    IPromise WarmUp<T>(ViewLink link, int capacity)
        where T : class, IView;

    IPromise<T> CreateAsync<T>(ViewLink link)
        where T : class, IView;

    void CreateAsync<T>(ViewLink link, Action<T> onLoad, Action<Exception>? onError)
        where T : class, IView;

    /// <summary>Returns every taken view of every registered pool.</summary>
    void ReturnEverythingToPool();
}
