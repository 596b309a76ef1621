using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// A development scene of the running game that opens one of its screens over it, once, as soon as the game's
/// modules are up.
/// </summary>
internal abstract class ScreenPreview : Behaviour
{
    /// <summary>The name of the screen the scene opens.</summary>
    protected string Screen { get; private set; } = string.Empty;

    protected bool Opened { get; private set; }

    /// <summary>
    /// Puts a persistent scene object with the preview <typeparamref name="T"/> in place and starts the game; with
    /// <paramref name="quiet"/>, without the pop-ups a first start shows.
    /// </summary>
    protected static void Install<T>(EngineHost host, string name, string screen, bool quiet)
        where T : ScreenPreview, new()
    {
        var preview = new SceneObject(name);
        preview.MarkPersistent();
        preview.AddComponent<T>().Screen = screen;
        if (quiet)
        {
            QuietStart.Install();
        }

        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (Opened || App.State != AppState.ModulesInitialized || App.Core?.Windows is not { } windows)
        {
            return;
        }

        Opened = true;
        Open(windows);
    }

    /// <summary>Opens <see cref="Screen"/>; called once, when the modules are up.</summary>
    protected abstract void Open(IWindowsManager windows);
}
