namespace Plinth.Core;

/// <summary>The boot as modules see it: pause, resume, focus and initialisation events, restart, the global config.</summary>
public interface IBoot
{
    /// <summary>Raised once the application has initialised; none when the boot has no such event.</summary>
    GlobalEvent? AppInitialized { get; }

    /// <summary>Announces that the next pause report is to be ignored (before a full-screen ad).</summary>
    void IgnoreNextPauseEvent();

    /// <summary>Restarts the application; resolved once the new one has initialised. A substitute boot gives none.</summary>
    IPromise? Restart();

    event Action OnPaused;

    event Action OnResumed;

    event Action OnInitialized;

    event Action<bool> OnFocused;

    GlobalConfig? GlobalConfig { get; }

    /// <summary>True while the boot's loading screen is over everything the application draws; a boot without one never is.</summary>
    bool LoadingScreenShown => false;
}
