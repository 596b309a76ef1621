using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>
/// The first code of the game that runs: after <see cref="bootDelay"/> it checks the boot configuration, keeps itself
/// across scene loads, loads the module manifest and creates the application object; once every module has settled it
/// raises its initialised events. For the rest of the run it turns the platform's pause, resume, focus and quit
/// notifications into events, lets a caller announce a pause to ignore (before a full-screen ad) and restarts the
/// application on request. <typeparamref name="A"/> is the application class.
/// </summary>
public abstract class AppBoot<A> : AppBoot, IBoot
    where A : App<A>, new()
{
    private static readonly Action _nothing = static () => { };
    private static readonly Action<bool> _nothingWithFocus = static _ => { };

    /// <summary>Seconds of game time to wait before booting.</summary>
    public float bootDelay = 0.5f;

    /// <summary>Raised after the first initialisation, when it has a value.</summary>
    public GlobalEventLink onAppInitialized = Link.CreateNull<GlobalEventLink>();

    /// <summary>Handed to the application object, which then logs each module's initialisation.</summary>
    public bool debugMode;

    private bool ignoreNextPauseEvent;
    private IPromise? ignoreWindow;

    // From the boot's start until its first application is made, or its start has failed: a restart asked for
    // meanwhile waits for it, so two applications are never made side by side.
    private bool _firstStartPending = true;

    public event Action OnPaused = _nothing;

    public event Action OnResumed = _nothing;

    public event Action OnInitialized = _nothing;

    public event Action<bool> OnFocused = _nothingWithFocus;

    public GlobalEvent? AppInitialized => onAppInitialized is { HasValue: true } link ? link.Value : null;

    public GlobalConfig? GlobalConfig => BootConfig.Main.globalConfig.Value;

    /// <summary>A plain boot shows no loading screen; a scene boot's is up from its showing to its hiding.</summary>
    public virtual bool LoadingScreenShown => false;

    /// <summary>Whether a pause report is being ignored now.</summary>
    public bool IgnoringNextPause => ignoreNextPauseEvent;

    /// <summary>
    /// The next pause report and the resume that follows it are ignored. The flag clears in the frame after that
    /// resume, or after one second of real time: game time may stand still while an ad covers the game.
    /// </summary>
    public void IgnoreNextPauseEvent()
    {
        ignoreNextPauseEvent = true;
        var timer = CurrentTimer;
        if (timer != null)
        {
            timer.Cancel(ignoreWindow);
            var window = ignoreWindow = timer.WaitForUnscaled(1f);
            window.Done(() =>
            {
                if (ReferenceEquals(ignoreWindow, window))
                {
                    ignoreNextPauseEvent = false;
                    ignoreWindow = null;
                }
            });
        }
        else
        {
            StartRoutine(ClearIgnoreAfterRealSecond());
        }
    }

    /// <summary>
    /// Writes the save, unloads every module and creates the application again, with its manifest and content read
    /// afresh from the asset store's catalogs (an update adopted meanwhile is in use).
    /// </summary>
    public IPromise Restart()
    {
        var restarted = Promise.Create();
        StartRoutine(RestartRoutine(restarted));
        return restarted;
    }

    /// <summary>Both the manifest link and the global config link need a value.</summary>
    public virtual bool IsSetUpValid()
    {
        var config = BootConfig.Main;
        if (config.modulesManifest is not { HasValue: true })
        {
            EngineLog.LogError("ModuleManifest not found: " + config.modulesManifest);
            return false;
        }

        if (config.globalConfig is not { HasValue: true })
        {
            EngineLog.LogError("GlobalConfig not found: " + config.globalConfig);
            return false;
        }

        return true;
    }

    /// <summary>The first logger on the boot's own object, or the engine's log.</summary>
    public virtual ILogger GetLogger() => Owner.GetComponent<ILogger>() ?? new EngineLogger();

    public virtual void OnAppWillBoot()
    {
    }

    public virtual void OnAppInitialized()
    {
    }

    public virtual void OnAppPaused()
    {
    }

    public virtual void OnAppResumed()
    {
    }

    public virtual void OnAppFocusChanged(bool focused)
    {
    }

    public virtual void OnAppWillBeRestarted()
    {
    }

    public virtual void OnLoadingProgressChanged(float progress)
    {
    }

    public virtual bool IsReadyToRestart() => true;

    protected override void OnStart() => StartRoutine(BootRoutine());

    protected override void OnAppPause(bool paused)
    {
        if (!App.Initialized)
        {
            return;
        }

        if (paused)
        {
            if (!ignoreNextPauseEvent)
            {
                RaisePaused();
            }

            return;
        }

        if (!ignoreNextPauseEvent)
        {
            AfterFrame(() =>
            {
                OnResumed();
                OnAppResumed();
            });
        }

        AfterFrame(() => ignoreNextPauseEvent = false);
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!App.Initialized)
        {
            return;
        }

        if (focused)
        {
            AfterFrame(() =>
            {
                OnFocused(true);
                OnAppFocusChanged(true);
            });
        }
        else
        {
            OnAppFocusChanged(false);
            OnFocused(false);
        }
    }

    /// <summary>Quitting is a pause that no announcement can hide: it is the last chance to save.</summary>
    protected override void OnAppQuit()
    {
        if (App.Initialized)
        {
            RaisePaused();
        }
    }

    private static ITimer? CurrentTimer => App.Core is { } app && App.Initialized ? app.Timer : null;

    private void RaisePaused()
    {
        OnPaused();
        OnAppPaused();
    }

    /// <summary>Runs <paramref name="action"/> at the end of this frame, after it has been drawn, through the timer.</summary>
    private void AfterFrame(Action action)
    {
        if (CurrentTimer is { } timer)
        {
            timer.WaitForNextFrame().Done(action);
        }
        else
        {
            StartRoutine(AtEndOfFrame(action));
        }
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitEndOfFrame.Instance;
        action();
    }

    private IEnumerator ClearIgnoreAfterRealSecond()
    {
        yield return new WaitRealSeconds(1f);
        ignoreNextPauseEvent = false;
    }

    private IEnumerator BootRoutine()
    {
        var handedOver = false;
        try
        {
            PrefetchManifest();
            StartupTrace.Mark("boot delay begins");
            yield return new WaitSeconds(bootDelay);
            StartupTrace.Mark("boot delay over");
            if (!IsSetUpValid())
            {
                EngineLog.LogError("Setup is invalid.");
                yield break;
            }

            Transform.SetParent(null);
            Owner.MarkPersistent();
            OnAppWillBoot();
            App.InitPromise.Progress(OnLoadingProgressChanged);

            // A failed manifest load is logged by its typed promise; the loading screen then stays up.
            var manifest = BootConfig.Main.modulesManifest.Load();
            manifest.Catch(_ => _firstStartPending = false);
            manifest.Done(loaded =>
            {
                StartupTrace.Mark("manifest loaded");

                // The initialised step is the init promise's first callback, so the boot's events come before the
                // application's own state step (ModulesInitialized, its queued actions, OnInit). The application
                // attaches that step once its core modules have settled, which happens inside Create when the
                // preload was done during the delay; hooked only after Create, the boot would come last. A
                // leftover application destroyed by Create replaces the init promise, so then the step goes on
                // the promise Create hands back.
                var init = App.UnloadPending ? null : App.InitPromise;
                init?.Done(OnFirstInitialization);
                var created = App<A>.Create(this, GetLogger(), loaded, debugMode).LogException();
                created.Always(() => _firstStartPending = false);
                if (init == null)
                {
                    created.Done(OnFirstInitialization);
                }
            });
            handedOver = true;
        }
        finally
        {
            if (!handedOver)
            {
                _firstStartPending = false;
            }
        }
    }

    /// <summary>
    /// Starts loading the modules manifest, the assets every module reads its config from and the modules' templates
    /// while the authored delay runs (the store's first load reads its catalog), so the boot and the application find
    /// them loaded or under way instead of loading them after the delay, a frame each. The set-up is still checked,
    /// and reported, only after the delay; a failed preload is reported by the application, which asks for the same
    /// label and templates through the same links.
    /// </summary>
    private static void PrefetchManifest()
    {
        try
        {
            if (BootConfig.Main.modulesManifest is { HasValue: true } manifest)
            {
                manifest.Load().Done(PreloadTemplates);
                AddrCache.PreloadAll(App<A>.PrewarmLabel);
            }
        }
        catch (FileNotFoundException)
        {
            // A missing boot configuration is the boot's own failure, raised where it checks its set-up.
        }
    }

    private static void PreloadTemplates(BaseModuleManifest manifest)
    {
        foreach (var link in manifest.GetModuleLinks())
        {
            if (link.BehaviourLink is { HasValue: true } template)
            {
                // A failure is the module's creation's to report.
                template.Preload().Catch(static _ => { });
            }
        }
    }

    private void OnFirstInitialization()
    {
        OnInitialized();
        OnAppInitialized();
        if (onAppInitialized is { HasValue: true })
        {
            onAppInitialized.Invoke();
        }
    }

    private IEnumerator RestartRoutine(Promise restarted)
    {
        while (_firstStartPending)
        {
            yield return null;
        }

        OnAppWillBeRestarted();

        // The new application starts from the save, as a new start of the program does: what was played since the
        // last write goes into it first.
        if (App.Initialized)
        {
            App.Core?.Storage?.WriteSaveToDisk();
        }

        App.Core?.Unload();
        while (!IsReadyToRestart())
        {
            yield return null;
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The application before this one changed its content objects as it ran (amounts, records bound to its save
        // storage), and the links it read them through keep them: the new one reads all of it afresh, as a new start
        // of the program would, so it neither plays on with the old objects nor saves into the old storage.
        var store = AssetStore.Current;
        store.ForgetLoaded();
        var catalogs = store.Initialize();
        while (!catalogs.IsDone)
        {
            yield return null;
        }

        if (catalogs.Status != AssetOperationStatus.Succeeded)
        {
            var failure = catalogs.OperationException ?? new InvalidOperationException("The asset store could not be initialised.");
            EngineLog.LogError("The application cannot be restarted: " + failure.Message);
            restarted.Reject(failure);
            yield break;
        }

        BootConfig.Main.modulesManifest.Load().Then(
            manifest =>
            {
                var created = App<A>.Create(this, GetLogger(), manifest, debugMode).LogException();
                created.Done(() =>
                {
                    OnAppInitialized();
                    OnInitialized();
                    restarted.Resolve();
                });
            },
            e => restarted.Reject(e));
    }
}
