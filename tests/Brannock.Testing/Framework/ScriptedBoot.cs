/*
 * Lets a test raise application life events by hand; each raising method invokes its event's
 * handlers synchronously, before it returns.
 */
using Plinth.Core;

namespace Plinth.Tests;

/// <summary>A boot whose life events (pause, resume, start, focus) the test raises.</summary>
public sealed class ScriptedBoot : IBoot
{
    /// <summary>
    /// Starts with an empty handler, as the other events do, so raising it without subscribers does
    /// not hit a null delegate.
    /// </summary>
    public event Action OnPaused = static () => { };

    public event Action OnResumed = static () => { };

    public event Action OnInitialized = static () => { };

    public event Action<bool> OnFocused = static _ => { };

    public GlobalEvent? AppInitialized => null;

    public GlobalConfig? GlobalConfig => null;

    public void IgnoreNextPauseEvent()
    {
    }

    public IPromise? Restart() => null;

    public void Pause() => OnPaused();

    public void Resume() => OnResumed();

    public void Initialize() => OnInitialized();

    public void Focus(bool focused) => OnFocused(focused);
}
