namespace Plinth.Core;

/// <summary>The start-up loading screen the scene boot shows while the application is made.</summary>
public interface ILoadingScreen
{
    IPromise Show();

    IPromise Hide();

    /// <summary>The progress to show, 0 to 1.</summary>
    void SetLoadProgress(float progress);

    void SetVersion(string version);
}
