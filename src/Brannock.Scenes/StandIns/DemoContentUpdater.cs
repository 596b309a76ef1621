using Plinth.Core;

namespace Brannock.Scenes;

/// <summary>
/// Stands in for the content updater in the window preview: an update of a fixed size whose download stops halfway,
/// so both states of the update window can be looked at without a published update.
/// </summary>
internal sealed class DemoContentUpdater : IContentUpdater
{
    public const long Size = 2_516_582;

    public bool AllowSkip => true;

    public IPromise CheckForUpdatesManually() => Promise.Resolved();

    public long GetUpdateSize() => Size;

    public IPromise Download(FileDownloadHandler callback)
    {
        callback(Size / 2, Size);
        return Promise.Create();
    }

    public void RestartApp()
    {
    }

    public void SkipUpdate()
    {
    }

    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }
}
