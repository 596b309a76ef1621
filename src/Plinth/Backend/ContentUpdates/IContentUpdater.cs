namespace Plinth.Core;

/// <summary>The remote-content updater: finds, downloads and applies content updates.</summary>
public interface IContentUpdater : IModule
{
    /// <summary>Checks at once, whatever the spacing or a skip; settles once the answer is handled (the window asked for, if any).</summary>
    IPromise CheckForUpdatesManually();

    /// <summary>Bytes of the update the last successful check found; 0 when none.</summary>
    long GetUpdateSize();

    /// <summary>Downloads the update found; rejected when the download fails or no update is known.</summary>
    IPromise Download(FileDownloadHandler callback);

    void RestartApp();

    /// <summary>Stops the automatic checks until the next start.</summary>
    void SkipUpdate();

    bool AllowSkip { get; }
}
