using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>
/// The windows module. One stack is shared by full-screen windows and pop-ups; every change of it is an action in a
/// queue, and one action runs per call, only while no show or hide animation runs, so a batch of windows always
/// finishes animating before the next change starts. Shows and hides run as batches on real time, the shared top bar
/// follows the full-screen window that comes on top, and the back key closes the top window when it has a close
/// button. Main thread only.
/// </summary>
[RegisteredModule]
public partial class WindowsManager : BehaviourModule, IWindowsManager
{
    /// <summary>The back key's code on the device (the engine maps Escape to it).</summary>
    public const int BackKeyCode = 27;

    /// <summary>Animates the top bar in and out; no target means the bar simply switches.</summary>
    public AppearAnimationHandler topBarAnimation = new();

    /// <summary>The object that carries the <see cref="ITopBar"/>; none for a game without a top bar.</summary>
    public SceneObject? topBarObject;

    /// <summary>The full-screen panel a transition fades in and out.</summary>
    public CanvasGroup? transitionPanel;

    public float transitionDuration = 0.25f;

    public float animationDuration = 0.5f;

    // The top of the stack is the last element.
    private readonly List<Window> _windowStack = new();
    private readonly Dictionary<Type, Window> _singletonWindowInstances = new();
    private readonly Dictionary<WindowLink, Window> _windowInstances = new();
    private readonly List<Window> _windowBuffer = new();
    private readonly List<Window> _windowShowBuffer = new();

    // Each running routine works on its own copy of its batch, since the scratch lists are refilled at once; the
    // copies are kept for reuse, so a steady game makes no lists.
    private readonly Stack<List<Window>> _batchLists = new();
    private readonly Queue<Action> _actionQueue = new();
    private readonly List<RootCanvas> _canvases = new();
    private readonly LinkedList<Promise> _currentChainedWindowQueue = new();

    private RoutineHandle? _showRoutine;
    private RoutineHandle? _hideRoutine;
    private int _showsRunning;
    private int _hidesRunning;
    private int _transitionsRunning;
    private ITopBar? _topBar;
    private Vector3 _topBarStartPos;
    private Transform? _topBarParent;

    public event Action<IWindow> OnWindowShown = delegate { };

    public event Action<IWindow> OnWindowWillBeShown = delegate { };

    public event Action<IWindow> OnWindowHidden = delegate { };

    public event Action<IWindow> OnWindowWillBeHidden = delegate { };

    public event Action<IWindow> OnWindowJustEnabled = delegate { };

    /// <summary>Stack changes waiting for their turn.</summary>
    public int QueuedActionCount => _actionQueue.Count;

    /// <summary>Queues the show of a window already created: a full-screen show or a pop-up show, as the window is now.</summary>
    public void Show(Window window)
    {
        if (window == null)
        {
            EngineLog.LogError("Cannot show window! Argument is null");
            return;
        }

        if (window.IsFullScreen)
        {
            _actionQueue.Enqueue(() => ShowFullScreen(window));
        }
        else
        {
            _actionQueue.Enqueue(() => ShowSingle(window));
        }

        ProcessActionQueue();
    }

    /// <summary>
    /// A full-screen window hides only when it is shown and the top full-screen window; a pop-up's hide is queued for
    /// the next call of the queue.
    /// </summary>
    public void Hide(Window window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (window.IsFullScreen)
        {
            if (ReferenceEquals(TopFullScreenWindow(), window) && window.IsShown)
            {
                HideTopFullScreenWindow();
            }

            return;
        }

        HidePopUp(window);
    }

    /// <summary>A window's close request: ignored while an animation runs.</summary>
    public void OnBackClick(Window window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (IsShowingAnimation())
        {
            return;
        }

        if (window.IsFullScreen)
        {
            HideTopFullScreenWindow();
            return;
        }

        HidePopUp(window);
        ProcessActionQueue();
    }

    public virtual void HideTopFullScreenWindow()
    {
        _actionQueue.Enqueue(HideTopFullScreenWindowAction);
        ProcessActionQueue();
    }

    public virtual void HideAll()
    {
        _actionQueue.Enqueue(HideAllAction);
        ProcessActionQueue();
    }

    public virtual bool IsShowingAnimation() => _showsRunning > 0 || _hidesRunning > 0;

    public virtual IWindow? GetTopWindow() => _windowStack.Count == 0 ? null : _windowStack[^1];

    public virtual IWindow? GetBottomWindow() => _windowStack.Count == 0 ? null : _windowStack[0];

    public virtual IEnumerable<IWindow> GetWindowStack()
    {
        for (var i = _windowStack.Count - 1; i >= 0; i--)
        {
            if (i < _windowStack.Count)
            {
                yield return _windowStack[i];
            }
        }
    }

    public virtual bool AnyWindowShown(CanvasType canvasType)
    {
        foreach (var window in _windowStack)
        {
            if (window.CanvasType == canvasType && window.IsShown)
            {
                return true;
            }
        }

        return false;
    }

    public virtual ITopBar? GetTopBar() => _topBar;

    public virtual void SetTopBarShown(bool visible)
    {
        if (_topBar != null)
        {
            _topBar.IsShown = visible;
        }
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        if (input.BackDown && !IsShowingAnimation() && _windowStack.Count > 0 && _windowStack[^1].CanBeClosed)
        {
            _windowStack[^1].HandleCloseButtonClick();
        }

        ProcessActionQueue();
    }

    private void ProcessActionQueue()
    {
        if (IsShowingAnimation() || _actionQueue.Count == 0)
        {
            return;
        }

        var action = _actionQueue.Dequeue();
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One broken window must not stop the queue for every screen after it.
            EngineLog.LogException(e);
        }
    }

    private void ShowSingle(Window window)
    {
        if (window.IsShown)
        {
            return;
        }

        _windowBuffer.Clear();
        _windowBuffer.Add(window);
        _windowStack.Add(window);
        StartShowAnimation(_windowBuffer);
    }

    private void ShowFullScreen(Window window)
    {
        if (window.IsShown)
        {
            return;
        }

        // The pop-ups over the old full-screen window leave the stack for good; the old window stays in it, hidden.
        _windowBuffer.Clear();
        PopPopUpsInto(_windowBuffer);
        if (_windowStack.Count > 0)
        {
            _windowBuffer.Add(_windowStack[^1]);
        }

        StartHideAnimation(_windowBuffer);
        ShowSingle(window);
    }

    private void HideTopFullScreenWindowAction()
    {
        _windowBuffer.Clear();
        PopPopUpsInto(_windowBuffer);
        if (_windowStack.Count == 0)
        {
            StartHideAnimation(_windowBuffer);
            return;
        }

        _windowBuffer.Add(Pop());
        var left = _windowStack.Count;
        StartHideAnimation(_windowBuffer);
        if (left == 0)
        {
            return;
        }

        // The full-screen window below comes back with the pop-ups above it, beside the hide.
        _windowBuffer.Clear();
        PopPopUpsInto(_windowBuffer);
        if (_windowStack.Count > 0)
        {
            _windowBuffer.Add(Pop());
        }

        _windowBuffer.Reverse();
        _windowStack.AddRange(_windowBuffer);
        StartShowAnimation(_windowBuffer);
    }

    private void HidePopUp(Window window) => _actionQueue.Enqueue(() =>
    {
        if (!window.IsShown)
        {
            return;
        }

        _windowBuffer.Clear();
        _windowBuffer.AddRange(_windowStack);
        _windowShowBuffer.Clear();
        _windowShowBuffer.Add(window);
        StartHideAnimation(_windowShowBuffer);

        // Only its topmost entry leaves; the windows above it stay where they are.
        var index = _windowBuffer.LastIndexOf(window);
        if (index >= 0)
        {
            _windowBuffer.RemoveAt(index);
        }

        _windowStack.Clear();
        _windowStack.AddRange(_windowBuffer);
    });

    private void HideAllAction()
    {
        _windowBuffer.Clear();
        foreach (var window in _singletonWindowInstances.Values)
        {
            if (window.IsShown)
            {
                _windowBuffer.Add(window);
            }
        }

        _windowStack.Clear();
        StartHideAnimation(_windowBuffer);
    }

    /// <summary>Shows the stack's windows from the top down to and including the first full-screen one, bottom first.</summary>
    private void ShowCurrentStack()
    {
        if (_windowStack.Count == 0)
        {
            return;
        }

        _windowShowBuffer.Clear();
        for (var i = _windowStack.Count - 1; i >= 0; i--)
        {
            _windowShowBuffer.Add(_windowStack[i]);
        }

        _windowBuffer.Clear();
        foreach (var window in _windowShowBuffer)
        {
            _windowBuffer.Add(window);
            if (window.IsFullScreen)
            {
                break;
            }
        }

        _windowBuffer.Reverse();
        StartShowAnimation(_windowBuffer);
    }

    private Window? TopFullScreenWindow()
    {
        for (var i = _windowStack.Count - 1; i >= 0; i--)
        {
            if (_windowStack[i].IsFullScreen)
            {
                return _windowStack[i];
            }
        }

        return null;
    }

    private void PopPopUpsInto(List<Window> into)
    {
        while (_windowStack.Count > 0 && !_windowStack[^1].IsFullScreen)
        {
            into.Add(Pop());
        }
    }

    private Window Pop()
    {
        var top = _windowStack[^1];
        _windowStack.RemoveAt(_windowStack.Count - 1);
        return top;
    }

    private void StartShowAnimation(List<Window> windows) => StartAnimation(true, windows);

    private void StartHideAnimation(List<Window> windows) => StartAnimation(false, windows);

    private void StartAnimation(bool show, List<Window> windows)
    {
        if (windows.Count == 0)
        {
            return;
        }

        // A routine that ended within its first step (a long first frame) keeps no handle.
        var handle = StartRoutine(AnimationRoutine(show, CopyBatch(windows)));
        if (!handle.IsRunning)
        {
            return;
        }

        if (show)
        {
            _showRoutine = handle;
        }
        else
        {
            _hideRoutine = handle;
        }
    }

    private List<Window> CopyBatch(List<Window> windows)
    {
        var batch = _batchLists.Count > 0 ? _batchLists.Pop() : new List<Window>(windows.Count);
        batch.AddRange(windows);
        return batch;
    }

    private IEnumerator AnimationRoutine(bool show, List<Window> batch)
    {
        // Counted before any hook runs, so a hook that asks for another change finds the queue blocked.
        if (show)
        {
            _showsRunning++;
        }
        else
        {
            _hidesRunning++;
        }

        try
        {
            var topBarShown = false;
            var topBarHidden = false;
            var decided = false;
            foreach (var window in batch)
            {
                try
                {
                    if (show)
                    {
                        Raise(OnWindowWillBeShown, window);
                        window.SetShown();
                        window.OnStartShowing();
                        if (window.IsFullScreen)
                        {
                            ApplyTopBarRule(window, ref decided, ref topBarShown, ref topBarHidden);
                        }

                        Raise(OnWindowJustEnabled, window);
                    }
                    else
                    {
                        Raise(OnWindowWillBeHidden, window);
                        window.OnStartHiding();
                    }
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }

            var time = 0f;

            // Behind the boot's loading screen the animation would play unseen: the windows are in place when it lifts.
            var duration = App?.Boot?.LoadingScreenShown == true ? 0f : animationDuration;
            while (time < duration)
            {
                var progress = time / duration;
                var barAnimation = topBarAnimation.HasValue ? topBarAnimation.Value : null;
                if (barAnimation != null)
                {
                    if (topBarShown)
                    {
                        barAnimation.ProcessShowing(progress);
                    }

                    if (topBarHidden)
                    {
                        barAnimation.ProcessHiding(progress);
                    }
                }

                Animate(batch, show, progress);
                time += Time.UnscaledDeltaTime;
                if (time > duration)
                {
                    break;
                }

                yield return null;
            }

            Animate(batch, show, 1f);
            foreach (var window in batch)
            {
                try
                {
                    if (show)
                    {
                        window.RectTransform.SetAsLastSibling();
                        window.OnShown();
                        Raise(OnWindowShown, window);
                        if (topBarShown)
                        {
                            topBarShown = false;
                            ResetTopBarPos();
                        }

                        if (topBarHidden)
                        {
                            topBarHidden = false;
                            SetTopBarShown(false);
                            ResetTopBarPos();
                        }
                    }
                    else
                    {
                        window.SetHidden();
                        window.OnHidden();
                        Raise(OnWindowHidden, window);
                    }
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            if (show)
            {
                _showsRunning--;
                _showRoutine = null;
            }
            else
            {
                _hidesRunning--;
                _hideRoutine = null;
            }

            batch.Clear();
            _batchLists.Push(batch);
        }
    }

    private static void Animate(List<Window> batch, bool show, float progress)
    {
        foreach (var window in batch)
        {
            var animation = window.Animation;
            if (animation == null)
            {
                continue;
            }

            try
            {
                if (show)
                {
                    animation.ProcessShowing(progress);
                }
                else
                {
                    animation.ProcessHiding(progress);
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>The first full-screen window of a show batch whose wish differs from the bar's state decides for the batch.</summary>
    private void ApplyTopBarRule(Window window, ref bool decided, ref bool topBarShown, ref bool topBarHidden)
    {
        if (_topBar == null || decided)
        {
            return;
        }

        if (window.ShowTopBar && !_topBar.IsShown)
        {
            _topBar.IsShown = true;
            topBarShown = true;
            decided = true;
        }
        else if (!window.ShowTopBar && _topBar.IsShown)
        {
            topBarHidden = true;
            decided = true;
        }
    }

    /// <summary>Puts the bar back at its resting place after its animation moved it.</summary>
    private void ResetTopBarPos()
    {
        if (_topBar == null)
        {
            return;
        }

        var rt = _topBar.RectTransform;
        rt.SetParent(_topBarParent, worldPositionStays: false);
        rt.LocalScale = Vector3.One;
        rt.LocalPosition = _topBarStartPos;
    }

    private static void Raise(Action<IWindow> handlers, Window window)
    {
        try
        {
            handlers(window);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
