namespace Plinth.Core;

/// <summary>
/// Everything that waits, as promises. Every wait may be asked for from any thread; it begins at the timer's next
/// frame step, never inside the call.
/// </summary>
[ModuleGroup("Core Modules")]
public interface ITimer : IModule
{
    /// <summary>Raised on the main thread at the start of each frame step, before the queued work runs.</summary>
    event Action OnUpdate;

    /// <summary>Resolves once this many seconds of game (scaled) time have passed.</summary>
    IPromise WaitFor(float seconds);

    /// <summary>Runs the actions one per frame, reporting progress after each; resolves one frame after the last.</summary>
    IPromise WaitForAll(IEnumerable<Action> actions);

    /// <summary>Resolves once this many seconds of real time have passed, whatever the time scale.</summary>
    IPromise WaitForUnscaled(float seconds);

    /// <summary>Resolves at the end of the frame in which the wait starts, after drawing.</summary>
    IPromise WaitForNextFrame();

    /// <summary>Tests the condition when the wait starts and then once per frame; resolves at the first true.</summary>
    IPromise WaitUntil(Func<bool> condition);

    /// <summary>Passes the callback the progress once per frame, from 0 to exactly 1, then resolves.</summary>
    IPromise Evaluate(float duration, Action<float> callback);

    /// <summary>Stops the wait that would settle <paramref name="promise"/>, which then stays pending. True when one was running.</summary>
    bool Cancel(IPromise? promise);

    /// <summary>Resolves on the main thread during the timer's next frame step.</summary>
    IPromise WaitForMainThread();
}
