/*
 * Finds, creates and prepares windows for the rest of the manager. The promise-returning Show
 * forms and the Hide forms here call GetWindow, which goes through FindOrCreate: a held window is
 * given at once, otherwise its template is loaded, InstantiateWindow copies it, and a second
 * lookup gives the result. Windows are held by link in _windowInstances or by concrete class in
 * _singletonWindowInstances, one per key. The show or hide itself is left to the manager's stack
 * and action queue.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>Initialisation, creation of windows from their templates, lookup by link or by class, and the show forms that return promises.</summary>
public partial class WindowsManager
{
    public virtual IRootCanvas GetRootCanvas(CanvasType type) => FindCanvas(type);

    /// <summary>The root canvas of the type; a default one is made (with a warning) the first time none exists.</summary>
    public RootCanvas FindCanvas(CanvasType type)
    {
        // A window asked for before the module's initialisation still goes to the template's own root canvas.
        if (_canvases.Count == 0)
        {
            CollectCanvases();
        }

        foreach (var canvas in _canvases)
        {
            if (canvas.Type == type)
            {
                return canvas;
            }
        }

        var obj = SceneObject.CreateRect(type + "s");
        var made = obj.AddComponent<Canvas>();
        made.SortOrder = WindowLayers.SortOrderOf(type);
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        var root = obj.AddComponent<RootCanvas>();
        root.Type = type;
        _canvases.Add(root);
        EngineLog.LogWarning($"Canvas root of type {type} not found. Creating default one");
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        return root;
    }

    /// <summary>
    /// Creates and holds one hidden window from the template (by the link, or by its class for a null link); refused,
    /// with an error, when the link or the class already holds one. The created window, or none when refused.
    /// </summary>
    public Window? InstantiateWindow(Window template, WindowLink? link)
    {
        ArgumentNullException.ThrowIfNull(template);
        var type = template.GetType();
        if (link != null && _windowInstances.ContainsKey(link))
        {
            EngineLog.LogError("Ignoring window " + template.Owner.Name + " of type " + type.Name + ". Already created window with link: " + link.GetPath() + "!");
            return null;
        }

        // Applies to linked windows too: a class that holds a singleton takes no linked window
        // after it. Without a singleton, one class may be held under several different links.
        if (_singletonWindowInstances.ContainsKey(type))
        {
            EngineLog.LogError("Ignoring window " + template.Owner.Name + " of type " + type.Name + ". There can only be one singleton window type at a time!");
            return null;
        }

        var canvas = FindCanvas(template.CanvasType);
        var copy = SceneObject.Instantiate(template.Owner, canvas.RectTransform);
        copy.Name = template.Owner.Name;
        if (copy.GetComponent(type) is not Window window)
        {
            EngineLog.LogError("Ignoring window " + template.Owner.Name + " of type " + type.Name + ". Its copy has no window.");
            SceneObject.Destroy(copy);
            return null;
        }

        window.Init(this);
        var rt = window.RectTransform;
        rt.LocalScale = Vector3.One;
        if (window.IsFullScreen)
        {
            // These anchors with a zero size delta make the window fill its parent rect. The top
            // is 1 unless the window ignores the notch; an offset of 1.04 then puts its top edge
            // 4% of the parent's height above the parent.
            rt.AnchorMax = new Vector2(1f, window.IgnoreNotchOffset ? NotchTop(canvas) : 1f);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = Vector2.Zero;
        }
        else
        {
            var source = template.RectTransform;
            rt.AnchoredPosition = source.AnchoredPosition;
            rt.SizeDelta = source.SizeDelta;
        }

        // Follows the layout above, so the saved position is the final one.
        window.SaveDefaultLocalPosition();
        window.SetHidden();
        if (link != null)
        {
            _windowInstances[link] = window;
        }
        else
        {
            _singletonWindowInstances[type] = window;
        }

        // Warm-up windows are made inside GetInitPromise, while modules are still initialising, so
        // WarmUp is left until that state is reached.
        Core.App.WaitForState(AppState.ModulesInitialized, window.WarmUp);
        return window;
    }

    public virtual IPromise<T> GetWindow<T>(WindowLink? link = null)
        where T : class, IWindow
    {
        var result = Promise<T>.Create();
        FindOrCreate(link, result, mayCreate: true);
        return result;
    }

    public virtual IPromise<IWindow> Show(WindowLink? link = null) => Show<IWindow>(link);

    public virtual IPromise<T> Show<T>(WindowLink? link = null)
        where T : class, IWindow
    {
        var result = Promise<T>.Create();
        var get = GetWindow<T>(link);
        get.Done(window =>
        {
            Show(AsWindow(window));
            // Resolves when the show has been asked for; the window may still be waiting in the
            // action queue.
            result.Resolve(window);
        });
        get.Catch(e => result.Reject(e));
        return result;
    }

    public virtual IPromise<T> Show<T, A>(A args, WindowLink? link = null)
        where T : class, IWindowWithArgs<A>
    {
        var result = Promise<T>.Create();
        var get = GetWindow<T>(link);
        get.Done(window =>
        {
            // Must precede Show, which can run OnStartShowing before it returns; the window would
            // otherwise build itself from its previous arguments.
            window.SetArgs(args);
            Show(AsWindow(window));
            result.Resolve(window);
        });
        get.Catch(e => result.Reject(e));
        return result;
    }

    public virtual IPromise<R> Show<T, R>(WindowLink? link = null)
        where T : class, IWindowWithResult<R>
    {
        var result = Promise<R>.Create();
        var get = GetWindow<T>(link);
        get.Done(window =>
        {
            // Made before the show, so a window that answers while starting has a promise to
            // settle: WindowResult ignores an answer when it has none. Creating it also clears
            // Resolved from the last show.
            window.CreateNewResultPromise();
            Show(AsWindow(window));
            window.Result.Channel(result);
        });
        get.Catch(e => result.Reject(e));
        return result;
    }

    public virtual IPromise<R> Show<T, A, R>(A args, WindowLink? link = null)
        where T : class, IWindowWithArgsAndResult<A, R>
    {
        var result = Promise<R>.Create();
        var get = GetWindow<T>(link);
        get.Done(window =>
        {
            // Promise and arguments both come before Show, as the window may settle the one and
            // read the other during its start.
            window.CreateNewResultPromise();
            window.SetArgs(args);
            Show(AsWindow(window));
            window.Result.Channel(result);
        });
        get.Catch(e => result.Reject(e));
        return result;
    }

    public virtual void Hide(WindowLink? link = null) => Hide<IWindow>(link);

    /// <summary>
    /// Uses the same lookup as the shows, so a window not yet held is created first; hiding it then
    /// changes nothing, as it is not shown.
    /// </summary>
    public virtual void Hide<T>(WindowLink? link = null)
        where T : class, IWindow => GetWindow<T>(link).Done(window => Hide(AsWindow(window)));

    protected override IPromise GetInitPromise()
    {
        // Canvases and their safe areas come first, since full-screen warm-up windows may read the
        // notch offset when they are laid out below.
        CollectCanvases();
        foreach (var canvas in _canvases)
        {
            canvas.ApplySafeArea();
        }

        if (topBarObject != null)
        {
            _topBar = topBarObject.GetComponent<ITopBar>();
            if (_topBar != null)
            {
                _topBar.Init();
                // Taken before any animation moves the bar; ResetTopBarPos returns it to this
                // place and parent.
                _topBarStartPos = _topBar.RectTransform.LocalPosition;
                _topBarParent = _topBar.RectTransform.Parent;
                _topBar.IsShown = false;
            }
        }

        foreach (var template in AddrCache.GetPrefabs<Window>().ToList())
        {
            // The attribute counts on the class itself, so a subclass of a marked window needs its
            // own. A second marked template of one class is refused by InstantiateWindow.
            if (template.GetType().GetCustomAttribute<WarmUpInstanceAttribute>(inherit: false) != null)
            {
                InstantiateWindow(template, null);
            }
        }

        return Promise.Resolved();
    }

    private void CollectCanvases()
    {
        foreach (var canvas in GetComponentsInChildren<RootCanvas>())
        {
            // This can run from FindCanvas and again from GetInitPromise, and a default canvas
            // made in between is also a child of the manager.
            if (!_canvases.Contains(canvas))
            {
                _canvases.Add(canvas);
            }
        }
    }

    // A window that ignores the notch on a canvas whose safe area was never applied reaches the canvas's own top.
    private static float NotchTop(RootCanvas canvas) => canvas.TopNotchOffsetNormalized > 0f ? canvas.TopNotchOffsetNormalized : 1f;

    private static Window AsWindow(IWindow window) => window as Window
        ?? throw new InvalidOperationException($"{window.GetType().Name} is not a window of the windows manager.");

    /// <summary>
    /// The held window, or its template loaded and the window created; a second lookup after a creation never loads
    /// again, so a refused creation fails the request once instead of loading for ever.
    /// </summary>
    private void FindOrCreate<T>(WindowLink? link, Promise<T> result, bool mayCreate)
        where T : class, IWindow
    {
        // A singleton is keyed by its template's concrete class, so with a null link T must be
        // that class, not a base class or interface.
        var held = link == null ? _singletonWindowInstances.GetValueOrDefault(typeof(T)) : _windowInstances.GetValueOrDefault(link);
        if (held != null)
        {
            if (held is T typed)
            {
                result.Resolve(typed);
            }
            else
            {
                // The link alone picks the window, so the held one can be of a class that does not
                // fit T.
                result.Reject(new InvalidCastException("Trying to cast window of type " + held.GetType().Name + " to type " + typeof(T).Name));
            }

            return;
        }

        if (!mayCreate)
        {
            var named = link == null ? "singleton window of type " + typeof(T).Name : "window of link " + link.GetPath();
            result.Reject(new InvalidOperationException("The " + named + " was refused when it was created (see the error before), so there is no window to give."));
            return;
        }

        if (link == null)
        {
            var load = AddrCache.LoadSignletonPrefab<T>();
            load.Done(template => CreateThenFind(template, null, result));
            load.Catch(e =>
            {
                EngineLog.LogError("<b>Cannot load singleton Window of type " + typeof(T).Name + ". Add [AddrSingleton] attribute to it in order to load it using its type.</b>");
                result.Reject(e);
            });
            return;
        }

        var linked = link.Load();
        linked.Done(template => CreateThenFind(template, link, result));
        linked.Catch(e => result.Reject(e));
    }

    private void CreateThenFind<T>(IWindow template, WindowLink? link, Promise<T> result)
        where T : class, IWindow
    {
        if (template is not Window window)
        {
            result.Reject(new InvalidCastException("The template of " + (link?.GetPath() ?? typeof(T).Name) + " has no window."));
            return;
        }

        // The return value is not needed, because the second lookup decides. When two requests
        // load the same template at once, the first creates the window; the second creation is
        // refused with a logged error, yet its lookup finds the first one's window and resolves
        // with it.
        InstantiateWindow(window, link);
        FindOrCreate(link, result, mayCreate: false);
    }
}
