namespace Plinth.Core;

/// <summary>
/// The windows module: one stack shared by full-screen windows and pop-ups, changed through a queue of actions of
/// which one runs per frame and only while no show or hide animation runs; batch animations, the shared top bar, the
/// back key, chained windows, stack replacement and full-screen transitions. A null link stands for the single window
/// of the requested class.
/// </summary>
[ModuleGroup("Core Modules")]
public interface IWindowsManager : IModule
{
    event Action<IWindow> OnWindowShown;

    event Action<IWindow> OnWindowWillBeShown;

    event Action<IWindow> OnWindowHidden;

    event Action<IWindow> OnWindowWillBeHidden;

    event Action<IWindow> OnWindowJustEnabled;

    IPromise<IWindow> Show(WindowLink? link = null);

    void Hide(WindowLink? link = null);

    /// <summary>Shows the window once every chained window asked for before it has hidden.</summary>
    IPromise<T> ShowChained<T>(WindowLink? link = null)
        where T : class, IWindow;

    IPromise<T> Show<T>(WindowLink? link = null)
        where T : class, IWindow;

    /// <summary>Shows the window with a fresh result promise and settles with the window's result.</summary>
    IPromise<R> Show<T, R>(WindowLink? link = null)
        where T : class, IWindowWithResult<R>;

    IPromise<T> Show<T, A>(A args, WindowLink? link = null)
        where T : class, IWindowWithArgs<A>;

    IPromise<T> ShowChained<T, A>(A args, WindowLink? link = null)
        where T : class, IWindowWithArgs<A>;

    IPromise<R> Show<T, A, R>(A args, WindowLink? link = null)
        where T : class, IWindowWithArgsAndResult<A, R>;

    void Hide<T>(WindowLink? link = null)
        where T : class, IWindow;

    /// <summary>The held window of the link (or of the class for a null link), created from its template first when needed.</summary>
    IPromise<T> GetWindow<T>(WindowLink? link = null)
        where T : class, IWindow;

    IWindow? GetBottomWindow();

    IWindow? GetTopWindow();

    /// <summary>Whether a window of the stack placed on that canvas is shown.</summary>
    bool AnyWindowShown(CanvasType canvasType);

    /// <summary>The stack from top to bottom, read while it is enumerated.</summary>
    IEnumerable<IWindow> GetWindowStack();

    void HideTopFullScreenWindow();

    /// <summary>Hides every shown singleton window and empties the stack; windows held by link are not hidden.</summary>
    void HideAll();

    /// <summary>Replaces the stack (first link at the bottom) and shows its top part; nothing is hidden.</summary>
    IPromise SetStack(WindowLink[] windows);

    IPromise SetStack(IEnumerable<IWindow> windows);

    IPromise SetStack<W1>()
        where W1 : class, IWindow;

    IPromise SetStack<W1, W2>()
        where W1 : class, IWindow
        where W2 : class, IWindow;

    IPromise SetStack<W1, W2, W3>()
        where W1 : class, IWindow
        where W2 : class, IWindow
        where W3 : class, IWindow;

    IPromise SetStack<W1, W2, W3, W4>()
        where W1 : class, IWindow
        where W2 : class, IWindow
        where W3 : class, IWindow
        where W4 : class, IWindow;

    bool IsShowingAnimation();

    void SetTopBarShown(bool visible);

    ITopBar? GetTopBar();

    IRootCanvas GetRootCanvas(CanvasType type);

    /// <summary>
    /// Covers the screen, runs <paramref name="action"/> once covered and uncovers after
    /// <paramref name="promiseToWait"/> has settled either way. Never rejects.
    /// </summary>
    IPromise MakeTransition(IPromise promiseToWait, Action action);
}
