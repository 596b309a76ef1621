using System.Collections;
using Engine;
using Plinth.Core;

namespace Plinth.ContentUpdates;

/// <summary>
/// Looks for a content update at start, every <see cref="ContentUpdaterConfig.regularCheckFrequencySeconds"/> of real
/// time and when the application regains focus (never closer than <see cref="ContentUpdaterConfig.minTimeBetweenChecks"/>),
/// and shows <see cref="ContentUpdateWindow"/> when there is one to download. A skip stops the automatic checks until
/// the next start; a manual check always runs.
/// </summary>
[Configurable(typeof(ContentUpdaterConfig))]
[DependsOnModules(typeof(IWindowsManager))]
[RegisteredModule]
public class ContentUpdater : Module, IContentUpdater
{
    public long lastCheckTimestamp;

    public long lastUpdateSize;

    public List<object> lastAssetsToUpdate = new();

    public ContentUpdaterConfig? config;

    public bool updateSkipped;

    // The update the window was last shown for: an automatic check that finds the same one again does not open
    // the window again, so the player is not asked every two minutes about what they already saw.
    private (string Version, long Size)? _shownFor;
    private IBoot? _focusSource;

    public ContentUpdater()
    {
    }

    public ContentUpdater(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public bool AllowSkip => config?.allowSkipUpdate ?? false;

    public IPromise CheckForUpdatesManually() => Check(manual: true);

    public long GetUpdateSize() => lastUpdateSize;

    public IPromise Download(FileDownloadHandler callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (lastUpdateSize == 0)
        {
            return Promise.Rejected(new InvalidOperationException("Check for updates first"));
        }

        var download = AddrCache.DownloadUpdates(lastAssetsToUpdate, lastUpdateSize, callback);
        // The cache has logged why; the old content stays, and the next check offers the same update again.
        download.Catch(_ => _shownFor = null);
        return download;
    }

    public void RestartApp() => App.Boot.Restart();

    public void SkipUpdate() => updateSkipped = true;

    public override void Unload()
    {
        // The boot outlives a restart; the next application's updater listens for itself.
        if (_focusSource != null)
        {
            _focusSource.OnFocused -= OnFocused;
            _focusSource = null;
        }

        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        config = GetModuleConfig<ContentUpdaterConfig>();
        if (config == null)
        {
            return Promise.Rejected(new InvalidOperationException("The content updater has no config: no check runs."));
        }

        if (config.automaticallyCheckForUpdates)
        {
            App.Coroutine?.Begin(CheckLoop());
            if (config.checkOnApplicationFocus)
            {
                _focusSource = App.Boot;
                _focusSource.OnFocused += OnFocused;
            }
        }

        return Promise.Resolved();
    }

    private IEnumerator CheckLoop()
    {
        while (!updateSkipped)
        {
            AutoCheck();
            yield return new WaitRealSeconds((float)config!.regularCheckFrequencySeconds);
        }
    }

    private void OnFocused(bool focused)
    {
        if (focused)
        {
            AutoCheck();
        }
    }

    private void AutoCheck()
    {
        if (updateSkipped || config == null)
        {
            return;
        }

        var now = App.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        if (now - lastCheckTimestamp < config.minTimeBetweenChecks)
        {
            return;
        }

        lastCheckTimestamp = now;
        Check(manual: false);
    }

    private IPromise Check(bool manual) => AddrCache.CheckForUpdates().Then(found =>
    {
        var (keys, size) = found;
        if (size < 1)
        {
            // Nothing is left to download, whatever an earlier check found.
            lastUpdateSize = 0;
            lastAssetsToUpdate.Clear();
            return;
        }

        lastUpdateSize = size;
        lastAssetsToUpdate = keys.ToList();
        var update = (AssetStore.Current.ResourceLocators.FirstOrDefault()?.Version ?? string.Empty, size);
        if (!manual && _shownFor == update)
        {
            return;
        }

        _shownFor = update;
        var windows = App.GetModule<IWindowsManager>();
        if (windows == null)
        {
            EngineLog.LogError("A content update was found, but there is no windows module to offer it.");
            return;
        }

        windows.Show<ContentUpdateWindow, IContentUpdater>(this);
    });
}
