using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>
/// A boot with a main scene and a loading screen: it shows the screen with the version and progress 0 while the
/// application is made, forwards the loading progress, loads the main scene additively once every module has
/// settled and hides the screen when that load ends, whatever its outcome.
/// </summary>
public abstract class AppSceneBoot<A> : AppBoot<A>
    where A : App<A>, new()
{
    /// <summary>The scene loaded additively once the application has initialised.</summary>
    public SceneLink mainScene = Link.CreateNull<SceneLink>();

    /// <summary>The object that carries the loading screen component.</summary>
    public SceneObject? loadingScreenWrapper;

    public int targetFrameRate = 60;

    /// <summary>-1: the screen never sleeps.</summary>
    public int sleepTimeout = -1;

    /// <summary>Real seconds the loading screen's frames run unthrottled at most.</summary>
    public const float UnthrottledLoadingSeconds = 10f;

    private ILoadingScreen? loadingScreen;
    private bool loadingScreenShown;
    private int loadingScreenShows;
    private bool isUnloading;
    private IPromise<bool>? mainSceneLoad;

    public virtual int TargetFrameRate => targetFrameRate;

    public virtual int SleepTimeout => sleepTimeout;

    /// <summary>The loading screen found at boot; none before, or when the wrapper carries none.</summary>
    public ILoadingScreen? LoadingScreen => loadingScreen;

    public override bool LoadingScreenShown => loadingScreenShown;

    /// <summary>True while the main scene is being unloaded for a restart.</summary>
    public bool IsUnloading => isUnloading;

    public virtual IPromise ShowLoadingScreen()
    {
        if (loadingScreen == null)
        {
            return Promise.Resolved();
        }

        loadingScreen.SetLoadProgress(0f);
        return loadingScreen.Show();
    }

    public virtual void OnMainSceneLoaded()
    {
    }

    public virtual IPromise HideLoadingScreen() => loadingScreen?.Hide() ?? Promise.Resolved();

    /// <summary>True once the main scene has loaded, false when it could not; never rejected.</summary>
    public virtual IPromise<bool> LoadMainScene() =>
        mainScene is { HasValue: true } ? mainScene.Load(LoadSceneMode.Additive) : Promise<bool>.Resolved(true);

    /// <summary>
    /// The frame rate is the platform's; a desktop screen has no sleep setting of the application's own, so the
    /// sleep time-out is kept for platforms that have one.
    /// </summary>
    public override void OnAppWillBoot()
    {
        Time.TargetFrameRate = TargetFrameRate;
        loadingScreen = loadingScreenWrapper?.GetComponent<ILoadingScreen>();
        loadingScreen?.SetVersion(Application.Version);
        MarkLoadingScreen(loadingScreen != null);
        ShowLoadingScreen();
    }

    public override void OnLoadingProgressChanged(float progress) => loadingScreen?.SetLoadProgress(progress);

    public override void OnAppInitialized()
    {
        var load = mainSceneLoad = LoadMainScene();
        load.Always(_ =>
        {
            // A restart asked for meanwhile shows the screen again and unloads this scene: the new application's load hides it.
            if (ReferenceEquals(mainSceneLoad, load))
            {
                MarkLoadingScreen(false);
                HideLoadingScreen();
                OnMainSceneLoaded();
            }
        });
    }

    public override void OnAppWillBeRestarted()
    {
        var load = mainSceneLoad;
        mainSceneLoad = null;
        MarkLoadingScreen(loadingScreen != null);
        if (!mainScene.HasValue || load == null)
        {
            ShowLoadingScreen();
            return;
        }

        isUnloading = true;
        if (load.CurrentState == PromiseState.Pending)
        {
            // Unloading a scene still loading would find nothing to unload and leave it behind: it goes once it is in.
            load.Always(loaded =>
            {
                if (loaded)
                {
                    UnloadForRestart();
                }
                else
                {
                    isUnloading = false;
                }
            });
        }
        else
        {
            UnloadForRestart();
        }

        ShowLoadingScreen();
    }

    public override bool IsReadyToRestart() => !isUnloading;

    /// <summary>
    /// Behind the loading screen frames are not held to the frame rate: the start-up's steps that each wait for a
    /// frame (a load, a module's next-frame wait) then follow one another as fast as the machine goes, and the screen,
    /// still, looks the same. The boot's frame rate comes back with the game.
    /// </summary>
    private void MarkLoadingScreen(bool shown)
    {
        loadingScreenShown = shown;
        Time.TargetFrameRate = shown ? -1 : TargetFrameRate;
        if (shown)
        {
            StartRoutine(ThrottleStuckLoadingScreen(++loadingScreenShows));
        }
    }

    /// <summary>A start-up that never ends (a manifest that cannot load) must not keep the machine drawing flat out.</summary>
    private IEnumerator ThrottleStuckLoadingScreen(int show)
    {
        yield return new WaitRealSeconds(UnthrottledLoadingSeconds);
        if (loadingScreenShown && show == loadingScreenShows)
        {
            Time.TargetFrameRate = TargetFrameRate;
        }
    }

    private void UnloadForRestart()
    {
        var unload = mainScene.Unload();
        unload.Done(() => isUnloading = false);
        unload.Catch(e =>
        {
            // Waiting for an unload that will never happen would hold the restart for ever.
            EngineLog.LogError("The main scene " + mainScene.GetScenePath() + " could not be unloaded for the restart (" + e.Message + "); the restart goes on.");
            isUnloading = false;
        });
    }
}
