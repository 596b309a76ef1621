/*
 * Buys zones, switches the running game between them and moves between the game, map and season
 * pass stages. SetActiveZone is the centre: it either reopens the stage of the zone already
 * running or writes the new zone and world into the state and has CreateGame replace the game. A
 * zone counts as unlocked when the state holds a record for it, and that record's revenue stamp
 * marks where offline earnings begin, so leaving a zone or opening the map stamps it first. The
 * event methods find the running event, enter its world and, called from the fixed step, leave it
 * once it is over.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>Which zone is played and which stage is shown.</summary>
public abstract partial class BaseIdleGame<T>
{
    /// <summary>
    /// Answers false while there is no state yet, as before the start-up has read the save.
    /// </summary>
    public bool IsZoneUnlocked(ZoneConfigLink zone) => state?.GetZone(zone) != null;

    public bool IsZoneUnlocked(ILink zoneLink) => zoneLink is ZoneConfigLink zone && IsZoneUnlocked(zone);

    /// <summary>
    /// Buys the zone. Refused without a charge for a zone that already has a record, one whose purchase is under
    /// way, and one that is still locked behind its parent.
    /// </summary>
    public IPromise<bool> UnlockZone(ILink zoneLink)
    {
        // Refusals and failures reach the caller as false with a log entry, or as a plain false
        // when the price is not paid; this promise is not rejected.
        var result = Promise<bool>.Create();
        if (zoneLink is not ZoneConfigLink zone || game == null)
        {
            EngineLog.LogError("Zone " + zoneLink?.GetPath() + " cannot be unlocked without a running game");
            result.Resolve(false);
            return result;
        }

        var path = zone.GetPath();
        if (IsZoneUnlocked(zone) || _unlocksInFlight.Contains(path))
        {
            EngineLog.LogWarning("Zone " + path + " is already unlocked or being unlocked");
            result.Resolve(false);
            return result;
        }

        if (game.GetZoneStatus(zone) == ZoneStatus.Locked)
        {
            EngineLog.LogWarning("Zone " + path + " is locked behind its parent zone");
            result.Resolve(false);
            return result;
        }

        // Marked before the load and the payment, both of which may take time: a second call for
        // the same path meanwhile is refused and not charged. The unpaid, failed and successful
        // ends below each take the mark away, otherwise the zone could not be bought again in this
        // session.
        _unlocksInFlight.Add(path);
        void Fail(Exception e)
        {
            _unlocksInFlight.Remove(path);
            EngineLog.LogError("Zone " + path + " could not be unlocked: " + e.Message);
            result.Resolve(false);
        }

        zone.Load().Then(
            zoneConfig => zoneConfig.unlockPrice.Pay(0f).Done(paid =>
            {
                if (!paid)
                {
                    _unlocksInFlight.Remove(path);
                    result.Resolve(false);
                    return;
                }

                ZoneController.CreateZone(zone).Then(
                    record =>
                    {
                        _unlocksInFlight.Remove(path);
                        // Earnings count from the purchase: a zone stamped at 1000 and asked at
                        // 1600 has 600 seconds to its credit. The game is checked again because it
                        // may have been dropped while the purchase was under way.
                        record.lastRevenueEarnTimestamp = game?.GlobalClock?.Now.Value ?? Now;
                        state.AddZone(record);
                        OnZoneUnlocked(zoneLink);
                        result.Resolve(true);
                    },
                    Fail);
            }),
            Fail);
        return result;
    }

    /// <summary>
    /// Completes once the zone is playable. A rejected link or a zone not yet bought leaves the
    /// state and the running game as they were, since both checks come before anything is changed.
    /// </summary>
    public IPromise SetActiveZone(ILink zoneLink)
    {
        var result = Promise.Create();
        if (zoneLink is not ZoneConfigLink zone || !zone.HasValue)
        {
            result.Reject(new ArgumentException("Not a zone: " + zoneLink?.GetPath()));
            return result;
        }

        if (game != null)
        {
            // The zone is already running, for example behind the map, so its game is kept and
            // only the stage is opened again.
            if (game.World?.ActiveZone?.Link?.GetPath() == zone.GetPath())
            {
                OpenGameStage().Then(
                    () =>
                    {
                        if (firstOfflineRevenueShown)
                        {
                            // Time spent behind another stage is paid here. Always lets the caller
                            // go on whether the presentation succeeds or fails, but only after it
                            // has ended.
                            TryShowCurrentZoneOfflineRevenue().Always(_ => result.Resolve());
                        }
                        else
                        {
                            result.Resolve();
                        }
                    },
                    e => result.Reject(e));
                return result;
            }
        }

        var world = GetWorld(zone);

        // Only the start zone of a world may be entered without a record (the world makes and stamps it);
        // any other zone has to be bought first.
        if (!IsZoneUnlocked(zone) && world?.Value?.startZone?.GetPath() != zone.GetPath())
        {
            var refused = new InvalidOperationException("Zone " + zone.GetPath() + " is not unlocked");
            EngineLog.LogError(refused.Message);
            result.Reject(refused);
            return result;
        }

        // The zone being left earns offline from this moment; without the stamp, time already
        // played live would be counted again on return.
        if (game?.World?.ActiveZone?.Link is ZoneConfigLink left && state.GetZone(left) is { } leftRecord)
        {
            leftRecord.StampRevenue(Now);
        }

        // Only a zone that has a record gets this far without a world, because the check above
        // refuses the others. It is played in the start world.
        if (world == null)
        {
            EngineLog.LogError("World for zone " + zone.GetPath() + " not found. Add the world with this zone to GameConfig!");
            world = config.startWorld;
        }

        // The state must name the new zone before CreateGame, which hands that state to the new
        // controller.
        state.activeWorld = world;
        state.activeZone = zone;
        // Taken views go back to their pools before the old game is disposed and the new one takes
        // its own.
        App.Views?.ReturnEverythingToPool();
        CreateGame(config, world).Then(
            () =>
            {
                result.Resolve();
                OnZoneChanged();
            },
            e => result.Reject(e));
        return result;
    }

    /// <summary>
    /// Used after a save has been loaded. Clearing the game makes SetActiveZone build a new one
    /// instead of only reopening the stage, and keeps it from stamping a zone of the old game into
    /// the loaded state.
    /// </summary>
    public IPromise ReloadActiveZone()
    {
        if (game != null)
        {
            game.Dispose();
            game = null;
        }

        return SetActiveZone(state.activeZone!);
    }

    /// <summary>
    /// The result is null when no world of the config lists the active zone.
    /// </summary>
    public ILink GetActiveWorld() => GetWorld(state.activeZone)!;

    public bool IsGameOpened() => StageManager?.ActiveStageLink is { } active && config != null && active.GetPath() == config.gameView.GetPath();

    public IPromise OpenGameStage()
    {
        var result = Promise.Create();
        StageManager.Load<IGameView>(config.gameView).Then(_ => result.Resolve(), e => result.Reject(e));
        return result;
    }

    /// <summary>
    /// The game is kept, but the fixed step stops advancing it once the game stage is no longer the
    /// active one. The stamp marks where live earning ends and offline earning begins.
    /// </summary>
    public IPromise OpenMap()
    {
        var result = Promise.Create();
        if (game?.World?.ActiveZone?.Link is ZoneConfigLink active)
        {
            state.GetZone(active)?.StampRevenue(Now);
        }

        StageManager.Load<IStage>(config.mapView).Then(
            _ =>
            {
                OnMapOpened();
                result.Resolve();
            },
            e => result.Reject(e));
        return result;
    }

    public IPromise OpenSeasonPass()
    {
        var result = Promise.Create();
        if (seasonPass == null || !seasonPass.TryGetCurrentSeason(out var season) || season?.Value is not { } current)
        {
            result.Reject(new InvalidOperationException("No season is running"));
            return result;
        }

        StageManager.Load<IStage>(current.view).Then(_ => result.Resolve(), e => result.Reject(e));
        return result;
    }

    public bool IsPrestigeAvailableForCurrentZone() =>
        state?.activeZone is { HasValue: true } zone && zone.Value is { } zoneConfig && (zoneConfig.prestige?.levels?.Length ?? 0) > 0;

    /// <summary>
    /// The event is raised even when no game is running to be told.
    /// </summary>
    public void HandlePrestigeChanged(ILink zone, long level)
    {
        game?.HandlePrestigeChanged(zone);
        OnPrestigeChanged((zone, level));
    }

    /// <summary>
    /// Compares worlds only and looks at no dates, so the answer stays true after the event has
    /// ended; the fixed step relies on that to call TryLeaveEndedEvent. Events whose config is not
    /// loaded are skipped.
    /// </summary>
    public virtual bool IsSeasonEventZoneActive()
    {
        if (GetWorld(state?.activeZone) is not { } world)
        {
            return false;
        }

        foreach (var link in config.currentEvents)
        {
            if (link is { HasValue: true } && link.Value?.world?.GetPath() == world.GetPath())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True means that entering has begun, not that it succeeded: a later failure is only logged.
    /// </summary>
    public bool TrySetSeasonEventActive()
    {
        var link = game?.GetCurrentEvent();
        if (link?.Value is not { } seasonEvent)
        {
            return false;
        }

        var start = seasonEvent.world.Value?.startZone;
        if (start == null)
        {
            return false;
        }

        // Being in the event's start zone is not enough; if another stage covers it, SetActiveZone
        // is still called to bring the game stage back.
        if (game!.World?.ActiveZone?.Link?.GetPath() == start.GetPath() && IsGameOpened())
        {
            return false;
        }

        SetActiveZone(start).Catch(e => EngineLog.LogError("The event world could not be entered: " + e.Message));
        return true;
    }

    public ILink? GetActiveEventLink()
    {
        var now = Now;
        foreach (var link in config.currentEvents)
        {
            // Both ends are inclusive: an event from 100 to 200 is active at 100 and at 200, but
            // not at 201. When events overlap, the first in the config wins.
            if (link?.Value is { } e && now >= e.startTime.timestampSeconds && now <= e.endTime.timestampSeconds)
            {
                return link;
            }
        }

        return null;
    }

    /// <summary>The first world of the config that lists the zone.</summary>
    protected WorldConfigLink? GetWorld(ZoneConfigLink? zone)
    {
        if (zone == null || config == null)
        {
            return null;
        }

        // Asked at every fixed step, so with no lambda, which would make its closure each time.
        foreach (var world in config.worlds)
        {
            if (world?.Value?.zones is { } zones && zones.Contains(zone))
            {
                return world;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs in strict order: dispose the old game, create the controller, load the game stage,
    /// render the zone, run the game. A rejection at any step rejects the result, and the later
    /// steps do not start.
    /// </summary>
    private IPromise CreateGame(GameConfig gameConfig, WorldConfigLink world)
    {
        game?.Dispose();
        var result = Promise.Create();

        // Until the new game runs, the one left behind is disposed and the state already names the new zone: the
        // fixed step leaves both alone (it would tick a disposed game, and take the way into an event's world for
        // the way out of one that ended).
        _creatingGame = true;
        // Cleared on success and on failure alike, or the fixed step would stay off for good.
        result.Always(() => _creatingGame = false);
        GameController.Create<T>(gameConfig, state, App.Clock!, seasonPass, world).Then(
            created =>
            {
                Engine.StartupTrace.Mark("game created");
                // Set before the stage loads, so code that runs during loading and rendering finds
                // the new game, while the flag above still holds back its ticks.
                game = created;
                SharedSupervisors = created.SharedSupervisors;
                StageManager.Load<IGameView>(gameConfig.gameView).Then(
                    view =>
                    {
                        gameView = view;
                        view.Render(created.World.ActiveZone).Then(
                            _ =>
                            {
                                Engine.StartupTrace.Mark("zone rendered");
                                created.Run().Then(
                                    () =>
                                    {
                                        result.Resolve();
                                        OnGameCreated();
                                    },
                                    e => result.Reject(e));
                            },
                            e => result.Reject(e));
                    },
                    e => result.Reject(e));
            },
            e => result.Reject(e));
        return result;
    }

    /// <summary>Leaves the world of an event that is over, through the map, exactly once.</summary>
    private void TryLeaveEndedEvent()
    {
        // Stays while either time is not 0: with 0 till the start and 30 till the end the event is
        // running. With both at 0, or with no season event in the game, it goes on to leave.
        if (game?.SeasonEvent is { } running && (running.TimeTillStart != 0 || running.TimeTillEnd != 0))
        {
            return;
        }

        // The fixed step calls this only with the game stage open and no stage loading, so the
        // move to the map keeps it from being repeated. Listeners hear of the end before the start
        // zone is entered; without a start zone the player stays on the map.
        OpenMap().Then(
            () =>
            {
                OnSeasonEventFinished();
                if (config.startWorld.Value?.startZone is { } start)
                {
                    SetActiveZone(start).Catch(e => EngineLog.LogError("The start zone could not be entered: " + e.Message));
                }
            },
            e => EngineLog.LogError("The map could not be opened to leave the event: " + e.Message));
    }
}
