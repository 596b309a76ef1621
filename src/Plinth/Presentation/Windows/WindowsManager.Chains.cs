/*
 * Puts windows on screen in three ways beyond a plain show. Chained requests form a line of entry
 * promises in _currentChainedWindowQueue: a request waits for the entry before it, which is
 * released when that window hides or cannot be had. Stack replacements go through the shared
 * action queue and end in ReplaceStack, once their windows have been looked up. Transitions bypass
 * that queue and run as a routine over transitionPanel, which overlapping ones share through the
 * _transitionsRunning count.
 */
using System.Collections;
using Engine;

namespace Plinth.Core.Windows;

/// <summary>Chained windows, replacement of the whole stack, and full-screen transitions.</summary>
public partial class WindowsManager
{
    public virtual IPromise<T> ShowChained<T>(WindowLink? link = null)
        where T : class, IWindow => ShowChaninedWindow<T>(link, static _ => { });

    public virtual IPromise<T> ShowChained<T, A>(A args, WindowLink? link = null)
        where T : class, IWindowWithArgs<A> => ShowChaninedWindow<T>(link, window => window.SetArgs(args));

    public virtual IPromise SetStack(IEnumerable<IWindow> windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        // Runs before queuing, so a window of a foreign class throws at the caller, and later
        // changes to the caller's sequence do not reach the stack.
        var given = windows.Select(AsWindow).ToArray();
        var promise = Promise.Create();
        _actionQueue.Enqueue(() => ReplaceStack(given, promise));
        ProcessActionQueue();
        return promise;
    }

    public virtual IPromise SetStack(WindowLink[] windows)
    {
        ArgumentNullException.ThrowIfNull(windows);
        var getters = new Func<IPromise<IWindow>>[windows.Length];
        for (var i = 0; i < windows.Length; i++)
        {
            // A local per pass, so each getter keeps its own link; capturing i would leave them
            // all with windows.Length.
            var link = windows[i];
            getters[i] = () => GetWindow<IWindow>(link);
        }

        return SetStackOf(getters);
    }

    public virtual IPromise SetStack<W1>()
        where W1 : class, IWindow => SetStackOf(Getter<W1>());

    public virtual IPromise SetStack<W1, W2>()
        where W1 : class, IWindow
        where W2 : class, IWindow => SetStackOf(Getter<W1>(), Getter<W2>());

    public virtual IPromise SetStack<W1, W2, W3>()
        where W1 : class, IWindow
        where W2 : class, IWindow
        where W3 : class, IWindow => SetStackOf(Getter<W1>(), Getter<W2>(), Getter<W3>());

    public virtual IPromise SetStack<W1, W2, W3, W4>()
        where W1 : class, IWindow
        where W2 : class, IWindow
        where W3 : class, IWindow
        where W4 : class, IWindow => SetStackOf(Getter<W1>(), Getter<W2>(), Getter<W3>(), Getter<W4>());

    /// <summary>
    /// Fades the transition panel in over <see cref="transitionDuration"/> of real time, runs the action behind it,
    /// holds it for the same time and until <paramref name="promiseToWait"/> has settled either way, then fades it out.
    /// Not queued: windows go on animating under the panel. The returned promise always resolves.
    /// </summary>
    public virtual IPromise MakeTransition(IPromise promiseToWait, Action action)
    {
        ArgumentNullException.ThrowIfNull(promiseToWait);
        ArgumentNullException.ThrowIfNull(action);
        var promise = Promise.Create();
        StartRoutine(TransitionRoutine(promiseToWait, action, promise));
        return promise;
    }

    private static IPromise<IWindow> Widen<W>(IPromise<W> source)
        where W : class, IWindow
    {
        // Settled by hand with the source's window or error, as SetStackOf needs getters of one
        // promise type.
        var widened = Promise<IWindow>.Create();
        source.Done(window => widened.Resolve(window));
        source.Catch(e => widened.Reject(e));
        return widened;
    }

    private Func<IPromise<IWindow>> Getter<W>()
        where W : class, IWindow => () => Widen(GetWindow<W>(null));

    private IPromise<T> ShowChaninedWindow<T>(WindowLink? windowLink, Action<T> onShow)
        where T : class, IWindow
    {
        var result = Promise<T>.Create();
        var entry = Promise.Create();
        // Read before the new entry is added, or the request would wait for itself. With A, B and
        // C asked for in a row, B waits on A's entry and C on B's; B is not even looked up until A
        // is released.
        var previous = _currentChainedWindowQueue.Last?.Value;
        _currentChainedWindowQueue.AddLast(entry);
        if (previous == null)
        {
            DoShow(windowLink, onShow, result, entry);
        }
        else
        {
            previous.Done(() => DoShow(windowLink, onShow, result, entry));
        }

        return result;
    }

    private void DoShow<T>(WindowLink? windowLink, Action<T> onShow, Promise<T> result, Promise entry)
        where T : class, IWindow
    {
        var get = GetWindow<T>(windowLink);
        get.Done(window =>
        {
            // Comes before the show, since Show may run OnStartShowing within the call, and that
            // reads the arguments.
            onShow(window);
            Show(AsWindow(window));
            result.Resolve(window);
            // The caller has its window already; the entry stays in line until the window hides,
            // which starts the next request.
            window.HidePromise.Done(() => ReleaseChainEntry(entry));
        });
        get.Catch(e =>
        {
            // Released at once, or every chained window asked for after this one would wait for ever.
            EngineLog.LogError("A chained window could not be shown and is skipped: " + e.Message);
            result.Reject(e);
            ReleaseChainEntry(entry);
        });
    }

    private void ReleaseChainEntry(Promise entry)
    {
        // Removed first, so a chained request made by code that runs on the resolve does not take
        // this finished entry as its predecessor.
        _currentChainedWindowQueue.Remove(entry);
        entry.Resolve();
    }

    private IPromise SetStackOf(params Func<IPromise<IWindow>>[] getters)
    {
        var promise = Promise.Create();
        _actionQueue.Enqueue(() =>
        {
            var windows = new Window[getters.Length];
            var remaining = getters.Length;
            var failed = false;
            // With no getters no callback would come, so the empty stack is set here.
            if (remaining == 0)
            {
                ReplaceStack(windows, promise);
                return;
            }

            for (var i = 0; i < getters.Length; i++)
            {
                var index = i;
                var get = getters[i]();
                get.Done(window =>
                {
                    // Placed by position, as loads may finish in any order: if the third of three
                    // arrives first, it goes to index 2 and remaining falls to 2. A failed lookup
                    // does not lower remaining, so one failure leaves the present stack as it is.
                    windows[index] = AsWindow(window);
                    if (--remaining == 0 && !failed)
                    {
                        ReplaceStack(windows, promise);
                    }
                });
                get.Catch(e =>
                {
                    if (!failed)
                    {
                        failed = true;
                        promise.Reject(e);
                    }
                });
            }
        });
        ProcessActionQueue();
        return promise;
    }

    private void ReplaceStack(Window[] windows, Promise promise)
    {
        _windowStack.Clear();
        _windowStack.AddRange(windows);
        ShowCurrentStack();
        // Resolves once the show has been started, without waiting for its animation to end.
        promise.Resolve();
    }

    private IEnumerator TransitionRoutine(IPromise promiseToWait, Action action, Promise promise)
    {
        // Counts the transitions that share the panel; the one that brings the count back to zero
        // switches it off.
        _transitionsRunning++;
        transitionPanel?.Owner.SetActive(true);
        var a = 0f;
        while (a < 1f)
        {
            SetTransitionAlpha(a);
            a += Time.UnscaledDeltaTime / transitionDuration;
            yield return null;
        }

        // The loop's last step is below 1: with frames of 0.1 s and a duration of 0.25 s it draws
        // 0, 0.4 and 0.8. Full cover is set here, before the action runs.
        SetTransitionAlpha(1f);
        try
        {
            action();
        }
        catch (Exception e)
        {
            // The screen must still uncover, or the game stays behind the panel.
            EngineLog.LogException(e);
        }

        yield return new WaitRealSeconds(transitionDuration);
        while (promiseToWait.CurrentState == PromiseState.Pending)
        {
            yield return null;
        }

        while (a > 0f)
        {
            SetTransitionAlpha(a);
            a -= Time.UnscaledDeltaTime / transitionDuration;
            yield return null;
        }

        _transitionsRunning--;
        if (_transitionsRunning == 0)
        {
            transitionPanel?.Owner.SetActive(false);
        }

        promise.Resolve();
    }

    private void SetTransitionAlpha(float alpha)
    {
        if (transitionPanel != null)
        {
            transitionPanel.Alpha = alpha;
        }
    }
}
