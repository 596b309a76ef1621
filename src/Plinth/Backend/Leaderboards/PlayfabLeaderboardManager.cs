using Engine;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>
/// The leaderboards module: one <see cref="PlayfabLeaderboard"/> per configured statistic, made on login (or at
/// start when already logged in) and dropped on logout and on a profile change. Each frame while connected it offers
/// every leaderboard whose score may be posted a throttled post.
/// </summary>
[Configurable(typeof(LeaderboardsConfig))]
[DependsOnModules(typeof(ICloudAuthentication))]
[RegisteredModule]
public class PlayfabLeaderboardManager : BehaviourModule, ICloudLeaderboards
{
    private readonly List<ILeaderboard> _leaderboards = new();
    private ICloudAuthentication? _auth;
    private LeaderboardsConfig _config = new();

    public IEnumerable<ILeaderboard> GetLeaderboards()
    {
        if (_auth is not { LoggedIn: true } auth)
        {
            return _leaderboards;
        }

        if (_leaderboards.Count == 0)
        {
            var handler = _config.scoresHandler.Value;
            foreach (var link in _config.leaderboards)
            {
                if (link.Value is not { } config)
                {
                    EngineLog.LogError("PLAYFAB: A leaderboard config cannot be read: " + link);
                    continue;
                }

                var score = handler?.GetScoreForLeaderboard(config.id) ?? (static () => new BigNumber(0));
                _leaderboards.Add(new PlayfabLeaderboard(config, App.Net, score, () => auth.Profile));
            }
        }

        return _leaderboards;
    }

    public IPromise ForcePostAllScores()
    {
        var all = Promise.Create();
        var boards = GetLeaderboards().ToList();
        Promise.All(boards.Select(static b => b.PostScore()).ToArray()).Then(
            () =>
            {
                foreach (var board in GetLeaderboards())
                {
                    board.FetchPlayerEntry();
                }

                all.Resolve();
            },
            e => all.Reject(e));
        return all;
    }

    protected override void OnInit()
    {
        base.OnInit();
        _auth = App.GetModule<ICloudAuthentication>();
        if (_auth == null)
        {
            EngineLog.LogWarning("PLAYFAB: the leaderboards have no account module; there are none.");
            return;
        }

        _auth.OnLogin -= Auth_OnLogin;
        _auth.OnLogin += Auth_OnLogin;
        _auth.OnLogout -= Clear;
        _auth.OnLogout += Clear;
        _auth.OnProfileChanged -= Auth_OnProfileChanged;
        _auth.OnProfileChanged += Auth_OnProfileChanged;
        _config = GetModuleConfig<LeaderboardsConfig>() ?? new LeaderboardsConfig();
        if (_auth.LoggedIn)
        {
            GetLeaderboards();
        }
    }

    protected override void OnUpdate()
    {
        if (!Initialized || _auth is not { Connected.Value: true } || _config.scoresHandler.Value is not { } handler)
        {
            return;
        }

        foreach (var board in _leaderboards)
        {
            if (handler.CanPostScore(board.GetId()))
            {
                board.TryPostScore();
            }
        }
    }

    private void Auth_OnLogin()
    {
        // The login event comes before the client counts as logged in everywhere; a new login is a new list.
        _leaderboards.Clear();
        GetLeaderboards();
    }

    private void Auth_OnProfileChanged(ICloudProfile profile) => Clear();

    private void Clear() => _leaderboards.Clear();
}
