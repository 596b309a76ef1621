/*
 * Hands out views by link from pools kept in a dictionary under the link's hash code. The first
 * request or warm-up that succeeds for a link turns its loaded template into a pool through
 * MakePool; later ones take from that pool without a load. Create needs the template to be loaded
 * already, while CreateAsync and WarmUp load it and look for the pool again when the load ends.
 * The frame update and ReturnEverythingToPool go through the host's registered pools, not the
 * dictionary.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Plinth.Views;

/// <summary>
/// Makes views from view links through one registered pool per link; instances live under this module's object.
/// Every frame it steps each taken view of every pool registered with its host, hidden ones included.
/// </summary>
[DefaultModule]
[DisallowCustomModuleBehaviours]
public class ViewFactory : BehaviourModule, IViewFactory
{
    /// <summary>
    /// Starting size of the dictionary, not a limit on the number of links.
    /// </summary>
    private const int Capacity = 128;

    private readonly Dictionary<int, Pool> _pools = new(Capacity);
    /// <summary>
    /// Made once in the constructor, so stepping the pools creates no new delegate per pool and
    /// frame.
    /// </summary>
    private readonly Action<IPooled> _process;
    /// <summary>
    /// Carries the frame's time to Process, whose delegate takes only the pooled item; OnUpdate
    /// sets it before stepping.
    /// </summary>
    private float frameDelta;

    public ViewFactory() => _process = Process;

    public bool IsLoaded(ViewLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return _pools.ContainsKey(link.GetHashCode());
    }

    public T? Create<T>(ViewLink link)
        where T : class, IView
    {
        ArgumentNullException.ThrowIfNull(link);
        if (_pools.TryGetValue(link.GetHashCode(), out var pool))
        {
            return pool.Take<T>();
        }

        // This path starts no load: unless the template is cached and has a view, the caller gets
        // a logged error and null.
        if (!AddrCache.Loaded(link.GetPath()) || link.Value is not { } template)
        {
            EngineLog.LogError($"Cannot create view {link} synchronously. Not loaded yet. Use CreateAsync or WarmUp");
            return null;
        }

        return MakePool(link, template).Take<T>();
    }

    /// <summary>
    /// When the pool exists, onLoad runs before this method returns; otherwise it waits for the
    /// load, so callers must cope with both orders.
    /// </summary>
    public void CreateAsync<T>(ViewLink link, Action<T> onLoad, Action<Exception>? onError)
        where T : class, IView
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(onLoad);
        if (_pools.TryGetValue(link.GetHashCode(), out var pool))
        {
            onLoad(pool.Take<T>()!);
            return;
        }

        link.Load(
            template =>
            {
                // Two requests can wait for the same load. The first to finish makes the pool and
                // the second takes from it; a second MakePool would replace the dictionary entry
                // and split the link's views over two pools.
                if (_pools.TryGetValue(link.GetHashCode(), out var made))
                {
                    onLoad(made.Take<T>()!);
                    return;
                }

                if (template == null)
                {
                    var missing = NoView<T>(link);
                    EngineLog.LogException(missing);
                    onError?.Invoke(missing);
                    return;
                }

                onLoad(MakePool(link, template).Take<T>()!);
            },
            onError);
    }

    public IPromise<T> CreateAsync<T>(ViewLink link)
        where T : class, IView
    {
        // A null link throws from the call below instead of rejecting the promise.
        var promise = Promise<T>.Create();
        CreateAsync<T>(link, view => promise.Resolve(view), e => promise.Reject(e));
        return promise;
    }

    /// <summary>A template without a view rejects the warm-up with the same failure <see cref="CreateAsync{T}(ViewLink)"/> reports.</summary>
    public IPromise WarmUp<T>(ViewLink link, int capacity)
        where T : class, IView
    {
        ArgumentNullException.ThrowIfNull(link);
        var promise = Promise.Create();
        // An existing pool counts as warm whatever its size: the capacity asked for is then not
        // applied.
        if (_pools.ContainsKey(link.GetHashCode()))
        {
            promise.Resolve();
            return promise;
        }

        link.Load(
            template =>
            {
                if (!_pools.ContainsKey(link.GetHashCode()))
                {
                    if (template == null)
                    {
                        var missing = NoView<T>(link);
                        EngineLog.LogException(missing);
                        promise.Reject(missing);
                        return;
                    }

                    MakePool(link, template).WarmUp(capacity);
                }

                promise.Resolve();
            },
            e => promise.Reject(e));
        return promise;
    }

    /// <summary>A taken view of the link's pool when there is one, otherwise a new one as by <see cref="Create{T}"/>.</summary>
    public T? GetOrCreateView<T>(ViewLink link)
        where T : class, IView
    {
        ArgumentNullException.ThrowIfNull(link);
        if (_pools.TryGetValue(link.GetHashCode(), out var pool))
        {
            // Returns at the first taken view; when none is taken the loop body does not run and
            // Create supplies one.
            foreach (var view in pool.GetActiveItems<IView>())
            {
                return view as T;
            }
        }

        return Create<T>(link);
    }

    public void ReturnEverythingToPool()
    {
        var registered = Pool.PoolsOf(Host);
        for (var i = 0; i < registered.Count; i++)
        {
            registered[i].ReturnAll();
        }
    }

    protected override void OnUpdate()
    {
        if (!Initialized)
        {
            return;
        }

        frameDelta = Time.DeltaTime;

        // The pool list may grow while views are stepped (a view making a new kind of view): it is read afresh.
        var registered = Pool.PoolsOf(Host);
        for (var i = 0; i < registered.Count; i++)
        {
            registered[i].ForEachActiveItem(_process);
        }
    }

    private static NullReferenceException NoView<T>(ViewLink link) => new($"Cannot load view of type {typeof(T).Name}: {link}");

    private void Process(IPooled item)
    {
        // Pooled items that are not views are passed over.
        if (item is IView view)
        {
            view.Process(frameDelta);
        }
    }

    /// <summary>
    /// Callers check for an existing pool first, because the assignment below overwrites the link's
    /// entry.
    /// </summary>
    private Pool MakePool(ViewLink link, IView template)
    {
        var root = template.GetRoot();
        var pool = Pool.Create(() =>
        {
            // Copies are made under this module's object, which View.Init records as the parent
            // that ReturnToPool moves them back to.
            var copy = SceneObject.Instantiate(root, Transform);
            copy.Name = root.Name;
            return copy.GetComponent<IView>() ?? throw new InvalidOperationException($"The copy of {root.Name} has no view.");
        });
        _pools[link.GetHashCode()] = pool;
        return pool;
    }
}
