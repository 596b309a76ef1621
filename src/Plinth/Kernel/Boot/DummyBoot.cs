namespace Plinth.Core;

/// <summary>
/// Stands in for the boot where the application object runs without a boot scene object. It accepts subscriptions
/// and never raises anything.
/// </summary>
public class DummyBoot : IBoot
{
    private static readonly Action _nothing = static () => { };
    private static readonly Action<bool> _nothingWithFocus = static _ => { };

    public event Action OnPaused = _nothing;

    public event Action OnResumed = _nothing;

    public event Action OnInitialized = _nothing;

    public event Action<bool> OnFocused = _nothingWithFocus;

    public GlobalEvent? AppInitialized => null;

    public GlobalConfig? GlobalConfig => null;

    public void IgnoreNextPauseEvent()
    {
    }

    public IPromise? Restart() => null;
}
