using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Scenes;

/// <summary>
/// A development scene of the running game that opens one of its screens over it, once, when the game's modules are up
/// and the start of play is over (its daily gift claimed), so the screen opens on top.
/// </summary>
internal abstract class ScreenPreview : Behaviour
{
    /// <summary>The name of the screen the scene opens.</summary>
    protected string Screen { get; private set; } = string.Empty;

    protected bool Opened { get; private set; }

    private readonly StartOfPlayGift _gift = new();

    /// <summary>
    /// Puts a persistent scene object with the preview <typeparamref name="T"/> in place and starts the game.
    /// </summary>
    protected static void Install<T>(EngineHost host, string name, string screen)
        where T : ScreenPreview, new()
    {
        var preview = new SceneObject(name);
        preview.MarkPersistent();
        preview.AddComponent<T>().Screen = screen;
        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (Opened || App.State != AppState.ModulesInitialized || App.Core?.Windows is not { } windows || !_gift.IsPast(windows) || !IsReady())
        {
            return;
        }

        Opened = true;
        Open(windows);
    }

    /// <summary>Whether what <see cref="Open"/> needs is up; asked every frame once the start of play is over.</summary>
    protected virtual bool IsReady() => true;

    /// <summary>Opens <see cref="Screen"/>; called once, when the start of play is over.</summary>
    protected abstract void Open(IWindowsManager windows);
}
