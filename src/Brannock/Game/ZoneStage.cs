using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Gravelmoor;

namespace Brannock.Core;

/// <summary>
/// The game stage while the zone has no world views of its own: it opens at once and shows nothing, so the simulation
/// runs (it runs only while the game stage is open). The world views replace its template at the same address.
/// </summary>
public sealed class ZoneStage : View, IGameView
{
    /// <summary>The game config's game view.</summary>
    public const string Address = "Views/GameView";

    /// <summary>The zone last rendered; none before the first.</summary>
    public IZone? Zone { get; private set; }

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(Address, static () =>
        {
            var root = new SceneObject("Game Stage");
            root.AddComponent<ZoneStage>();
            return root;
        }, typeof(ZoneStage));
    }

    public IPromise Render(IZone zone)
    {
        Zone = zone;
        return Promise.Resolved();
    }

    public IPromise OpenStage(IStageManager stageManager) => Promise.Resolved();

    public IPromise CloseStage(IStageManager stageManager) => Promise.Resolved();

    public IPromise UnloadStage(IStageManager stageManager) => Promise.Resolved();
}
