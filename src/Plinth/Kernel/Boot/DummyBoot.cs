namespace Plinth.Core;

/// <summary>
/// Stands in for the boot where the application object runs without a boot scene object. It accepts subscriptions
/// and never raises anything.
/// </summary>
public class DummyBoot : IBoot
{
    private static readonly Action Nothing = static () => { };
    private static readonly Action<bool> NothingWithFocus = static _ => { };

    public event Action OnPaused = Nothing;

    public event Action OnResumed = Nothing;

    public event Action OnInitialized = Nothing;

    public event Action<bool> OnFocused = NothingWithFocus;

    public GlobalEvent? AppInitialized => null;

    public GlobalConfig? GlobalConfig => null;

    public void IgnoreNextPauseEvent()
    {
    }

    public IPromise? Restart() => null;
}
