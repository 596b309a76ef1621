using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// The start-up loading screen: a bar that eases toward the reported progress (it never jumps) and the version.
/// It is not a window: the scene boot shows it while the application is made and hides it once the main scene is in.
/// </summary>
public class LoadingScreen : Behaviour, ILoadingScreen
{
    private const float EaseRate = 5f;

    /// <summary>The progress bar; none for a screen without one.</summary>
    public Slider? loadingBar;

    /// <summary>Shows "v" and the version; none for a screen without one.</summary>
    public RichText? versionText;

    /// <summary>The progress the bar eases toward, 0 to 1.</summary>
    public float currentLoadingProgress;

    public IPromise Show()
    {
        if (loadingBar != null)
        {
            loadingBar.Value = 0f;
            loadingBar.Interactable = false;
        }

        Owner.SetActive(true);
        return Promise.Resolved();
    }

    public IPromise Hide()
    {
        Owner.SetActive(false);
        return Promise.Resolved();
    }

    public void SetLoadProgress(float progress) => currentLoadingProgress = progress;

    public void SetVersion(string version)
    {
        if (versionText != null)
        {
            versionText.Text = RichText.Escape("v" + version);
        }
    }

    protected override void OnUpdate()
    {
        if (loadingBar == null)
        {
            return;
        }

        var value = loadingBar.Value;
        var step = Math.Clamp(Time.DeltaTime * EaseRate, 0f, 1f);
        loadingBar.Value = value + ((currentLoadingProgress - value) * step);
    }
}
