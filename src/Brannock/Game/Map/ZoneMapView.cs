using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>
/// The world map stage: every zone of the world as a container placed on the template. Opening it shows the side
/// panel, selects the active zone and sets every container up again; the stage has opened once every container has
/// read its zone (a zone that cannot be read shows as locked and holds nothing up).
/// </summary>
public class ZoneMapView : View, IIdleWorldMap
{
    public OpenSeasonPassButton? seasonPassButton;

    public List<ZoneContainer> zones = [];

    public GameState? state;

    private readonly StatefulEvent<Zone?> _selected = new();
    private readonly List<IPromise> _promiseBuffer = [];

    public IIdleGameModule? Game { get; private set; }

    public IStatefulEvent<Zone?> SelectedZone => _selected;

    public void Select(Zone zone) => _selected.SetValue(zone);

    public void Enter(Zone zone)
    {
        if (zone?.link != null)
        {
            Game?.SetActiveZone(zone.link).Catch(e => EngineLog.LogError("Zone " + zone.link.GetPath() + " could not be entered: " + e.Message));
        }
    }

    public Zone? GetZone(ZoneConfigLink link) => state?.GetZone(link);

    public IEnumerable<Zone> GetActiveZones(Func<ZoneConfigLink, bool>? filter = null)
    {
        if (state == null)
        {
            yield break;
        }

        foreach (var zone in state.zones)
        {
            if (zone.link != null && (filter == null || filter(zone.link)))
            {
                yield return zone;
            }
        }
    }

    public IPromise OpenStage(IStageManager stageManager)
    {
        var app = AppAccess.Current();
        Game = app?.GetModule<IIdleGameModule>();
        Active = true;
        state = Game?.GetState<GameState>();
        seasonPassButton?.Owner.SetActive(OpenSeasonPassButton.LeadsSomewhere(app?.GetModule<ISeasonPass>()));
        app?.GetModule<IWindowsManager>()?.Show<MapWindow, IIdleWorldMap>(this);
        _selected.SetValue(state?.FindActiveZone());
        _promiseBuffer.Clear();
        foreach (var container in zones)
        {
            _promiseBuffer.Add(container.Init(this));
        }

        return Promise.All(_promiseBuffer);
    }

    /// <summary>Hides the map and the side panel it opened, which would otherwise stay over the stage that follows.</summary>
    public IPromise CloseStage(IStageManager stageManager)
    {
        Active = false;
        if (AppAccess.Current()?.GetModule<IWindowsManager>() is { } windows && windows.GetWindowStack().Any(w => w is MapWindow { IsShown: true }))
        {
            windows.Hide<MapWindow>();
        }

        return Promise.Resolved();
    }

    public IPromise UnloadStage(IStageManager stageManager)
    {
        ReturnToPool();
        return Promise.Resolved();
    }

    protected override void OnInit()
    {
        zones.Clear();
        Collect(Owner, zones);
        if (seasonPassButton != null)
        {
            seasonPassButton.OnOpenSeasonViewClick += OnOpenSeasonView;
            seasonPassButton.OnGoToEventClick += OnGoToEvent;
        }
    }

    private static void Collect(SceneObject node, List<ZoneContainer> into)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.GetComponent<ZoneContainer>() is { } container)
        {
            into.Add(container);
        }

        foreach (var child in node.Transform.Children)
        {
            Collect(child.Owner, into);
        }
    }

    private void OnOpenSeasonView() => Game?.OpenSeasonPass().Catch(e => EngineLog.LogWarning("The season pass did not open: " + e.Message));

    private void OnGoToEvent()
    {
        if (Game?.GetGameController<IGame>()?.SeasonEvent is { } seasonEvent)
        {
            AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<SeasonEventInfoWindow, ISeasonEvent>(seasonEvent);
        }
    }
}
