using System.Globalization;
using Brannock.Core;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Pacing;

/// <summary>
/// A run of sessions: a few sessions a day, each a few minutes of play; between two the game is closed (the quit
/// saves) and the clock moves on to the next session's start, where the game is started again and answers its start
/// of play as a player would: the daily gift when a new day has come, then the offline revenue window. While a season
/// event runs and has tasks left, the first minutes of a session go to it; the season pass's and the event's rewards
/// are claimed once they can be.
/// </summary>
public sealed partial class Autoplayer
{
    private ZoneConfigLink? _mainZone;
    private long _leavingAt = long.MaxValue;

    /// <summary>Plays the configured days of sessions from the options' start.</summary>
    public SessionsRun RunSessions()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var sessions = new SessionsRun(_run, _options);
        Boot();
        var zone = Game?.Controller?.World.ActiveZone ?? throw new InvalidOperationException("The game started without a zone.");
        _run.ZonesUnlocked.Add((Name(zone.Link), 0));
        (string Zone, double Speed, DateTime At)? left = null;
        for (var day = 0; day < _options.Days; day++)
        {
            var returns = new List<SessionReturn>();
            for (var session = 0; session < _options.SessionsPerDay; session++)
            {
                var start = _options.Start.Date.AddHours(8).AddDays(day).AddHours(session * PacingOptions.WakingHours / _options.SessionsPerDay);
                if (left is { } leave)
                {
                    returns.Add(Return(day, session, leave, start));
                }

                PlaySession();
                if (InEvent)
                {
                    BackFromEvent();
                }

                if (session == _options.SessionsPerDay - 1)
                {
                    sessions.Days.Add(DayRow(day, returns));
                }

                left = Quit();
            }

            if (_options.StopWhen?.Invoke(_run) == true)
            {
                break;
            }
        }

        return sessions;
    }

    /// <summary>Starts the game again at the session's start and notes what the start of play paid.</summary>
    private SessionReturn Return(int day, int session, (string Zone, double Speed, DateTime At) left, DateTime start)
    {
        if (start > _clock.UtcNow)
        {
            _clock.Set(start);
        }

        _game.Restart();
        _lastClaim = null;
        _offlineShown = null;
        var gifts = _run.GiftsClaimed;
        Boot();
        var claim = _lastClaim;
        return new SessionReturn(day, session, left.Zone, (long)(start - left.At).TotalSeconds, claim?.Paid ?? 0, claim?.Multiplier ?? 0, left.Speed, _run.GiftsClaimed > gifts);
    }

    private void PlaySession()
    {
        var end = _run.Seconds + (_options.SessionMinutes * 60L);
        _leavingAt = end - 60;
        ClaimSeasonRewards();
        if (EventToPlay() is { } seasonEvent)
        {
            PlayEvent(seasonEvent, Math.Min(end, _run.Seconds + (_options.EventMinutes * 60L)));
        }

        while (_run.Seconds < end)
        {
            PlaySecond();
        }
    }

    /// <summary>The game is closed as a player quits it: the quit saves.</summary>
    private (string Zone, double Speed, DateTime At) Quit()
    {
        var zone = Game?.Controller?.World?.ActiveZone ?? throw new InvalidOperationException("The game has no zone to leave.");
        var left = (Name(zone.Link), Speed(zone.State), _clock.UtcNow);
        _module.OnOfflineRevenueClaimed -= _claimed;
        Host.RequestQuit();
        Step(1f / 30f);
        return left;
    }

    /// <summary>The running season event, when its tasks are not all done.</summary>
    private ISeasonEvent? EventToPlay() =>
        Game?.Controller?.SeasonEvent is { TimeTillStart: 0, TimeTillEnd: > 0 } seasonEvent && !seasonEvent.IsCleared.Value ? seasonEvent : null;

    /// <summary>The event's zone, entered from its window's button, played until its tasks are done or the time is up.</summary>
    private void PlayEvent(ISeasonEvent seasonEvent, long until)
    {
        _mainZone = _module.GetActiveZone() as ZoneConfigLink;
        if (!_module.TrySetSeasonEventActive() || !OnScreens(() => InEvent && Settled(), 30f))
        {
            return;
        }

        while (_run.Seconds < until && !seasonEvent.IsCleared.Value)
        {
            PlaySecond();
        }

        BackFromEvent();
    }

    /// <summary>Over the map's zone list to the main world's zone played before.</summary>
    private void BackFromEvent()
    {
        var target = _mainZone ?? _module.GetMainWorld().Value?.zones.LastOrDefault(_module.IsZoneUnlocked);
        if (target == null)
        {
            return;
        }

        _module.SetActiveZone(target);
        OnScreens(() => !InEvent && Settled(), 30f);
    }

    private bool Settled() =>
        Game is { } game && game.IsGameOpened() && game.Controller?.World?.ActiveZone != null && !game.StageManager.IsLoading.Value && !Root.Main.Windows!.IsShowingAnimation();

    /// <summary>What the season pass's screen and the event's window offer to claim: every reached free reward, the event's rewards after its end.</summary>
    private void ClaimSeasonRewards()
    {
        if (App.Core?.GetModule<ISeasonPass>() is { } pass)
        {
            for (var i = 0; i < pass.MilestonesCount; i++)
            {
                if (pass.IsMilestoneRewardAvailable(i, premium: false))
                {
                    pass.ClaimMilestoneRewards(i, premium: false);
                }
            }
        }

        if (Game?.Controller?.SeasonEvent is { } seasonEvent && seasonEvent.IsRewardAvailable())
        {
            seasonEvent.ClaimRewards();
        }

        OnScreens(() => !Root.Main.Windows!.IsShowingAnimation(), 5f);
    }

    private SessionDay DayRow(int day, List<SessionReturn> returns)
    {
        var zones = new List<string>();
        var prestige = new List<string>();
        foreach (var link in _module.GetMainWorld().Value?.zones ?? [])
        {
            if (!_module.IsZoneUnlocked(link))
            {
                continue;
            }

            zones.Add(Name(link));
            var level = Game?.Controller?.GetZonePrestige(link)?.GetCurrentPrestige().level ?? 0;
            prestige.Add(Name(link) + " " + level.ToString(CultureInfo.InvariantCulture));
        }

        var tier = "-";
        if (App.Core?.GetModule<ISeasonPass>() is { } pass && pass.TryGetCurrentSeason(out var season) && season != null)
        {
            tier = Name(season) + " " + pass.CurrentMilestone.Value.ToString(CultureInfo.InvariantCulture) + "/" + pass.MilestonesCount.ToString(CultureInfo.InvariantCulture);
        }

        var dayStart = _options.Start.Date.AddDays(day);
        var news = _run.News.Where(n => n.At >= dayStart && n.At < dayStart.AddDays(1)).Select(n => n.What).ToList();
        var speed = Game?.Controller?.World?.ActiveZone is { } zone ? Speed(zone.State) : 0;
        return new SessionDay(day + 1, zones, prestige, tier, Funds, speed, returns, news);
    }
}
