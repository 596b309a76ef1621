using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.ContentUpdates;

/// <summary>
/// Offers a content update: its size, a download button and (when allowed) a skip button; then the download with a
/// bar and the downloaded and total sizes; then the restart that puts the new content in use. A failed download
/// says so, keeps the current content and offers the download again or closing.
/// </summary>
[AddrSingleton]
public class ContentUpdateWindow : WindowWithArgs<IContentUpdater>
{
    public GenericText updateSizeText = new();

    public GenericButton downloadButton = new();

    public GenericButton skipButton = new();

    public ProgressBar downloadBar = new();

    public GenericText downloadProgessText = new();

    public SceneObject? downloadingState;

    public SceneObject? updateAvailableState;

    /// <summary>Shown, with the available state, after a download failed.</summary>
    public SceneObject? downloadFailedState;

    private bool _downloading;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        downloadButton.Value?.AddListener(OnDownloadClick);
        skipButton.Value?.AddListener(OnSkipClick);
    }

    public override void OnStartShowing(IContentUpdater updater)
    {
        base.OnStartShowing(updater);
        if (_downloading)
        {
            // A check that finds the update again while it downloads leaves the download in view.
            return;
        }

        ShowAvailable(failed: false);
        if (updateSizeText.Value is { } size)
        {
            size.Text = updater.GetUpdateSize().ToFileSize();
        }
    }

    public void OnDownloadClick()
    {
        var updater = Arguments;
        if (_downloading || updater == null)
        {
            return;
        }

        _downloading = true;
        updateAvailableState?.SetActive(false);
        downloadFailedState?.SetActive(false);
        SetCloseButtonActive(false);
        downloadingState?.SetActive(true);
        downloadBar.Value?.SetUp(0f);
        if (downloadProgessText.Value is { } start)
        {
            start.Text = "0/" + updater.GetUpdateSize().ToFileSize();
        }

        updater.Download(SetProgress).Then(
            () =>
            {
                _downloading = false;
                updater.RestartApp();
            },
            _ =>
            {
                _downloading = false;
                ShowAvailable(failed: true);
            });
    }

    public void OnSkipClick()
    {
        Arguments?.SkipUpdate();
        Hide();
    }

    private void ShowAvailable(bool failed)
    {
        updateAvailableState?.SetActive(true);
        downloadingState?.SetActive(false);
        downloadFailedState?.SetActive(failed);
        skipButton.SetActive(Arguments?.AllowSkip == true);

        // Closing is offered after a failure, also where skipping is not: the player is never held by a download that cannot end.
        SetCloseButtonActive(failed);
    }

    private void SetProgress(long downloaded, long total)
    {
        downloadBar.Value?.SetUp(total > 0 ? (float)downloaded / (float)total : 0f);
        if (downloadProgessText.Value is { } text)
        {
            text.Text = downloaded.ToFileSize() + "/" + total.ToFileSize();
        }
    }
}
