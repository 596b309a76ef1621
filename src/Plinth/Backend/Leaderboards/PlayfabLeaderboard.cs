/*
 * Moves scores to a backend statistic and turns the returned rows into pooled entries. Both ways
 * of posting compress the current score, send it and, on success, call FetchPlayerEntry, which
 * replaces the own row and raises OnPlayerEntryUpdated. FetchEntries fills a separate list that
 * global and friends results share. Rows leave and re-enter the pool through Take and Return,
 * which also keep the RowsInUse count. _entriesInSync links the two kinds of fetch: a list fetch
 * sets it and an own-row fetch clears it.
 */
using System.Globalization;
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>
/// One leaderboard over a backend statistic: posts the player's score (compressed to 3 precision digits), throttled
/// or at once, and fetches the global top, the top among friends and the player's own row. Rows come from the
/// leaderboard's pool and go back to it when a newer fetch replaces them. Reads always ask for the statistic's
/// current version, the one posts go to.
/// </summary>
public class PlayfabLeaderboard : ILeaderboard
{
    /// <summary>
    /// Used both to compress a score for posting and to expand it in FillEntry; the two must agree,
    /// or rows show scores other than those posted.
    /// </summary>
    public const int PrecisionDigits = 3;
    public const int MaxRequestedResults = 100;

    private readonly PlayfabLeaderboardConfig _config;
    private readonly INetworkManager? _network;
    private readonly Func<BigNumber> _scoreHandler;
    private readonly Func<ICloudProfile?> _profileHandler;

    // The throttled and the forced post each write their own request, so one cannot change the other's in flight.
    private readonly UpdatePlayerStatisticsRequest _throttledRequest;
    private readonly UpdatePlayerStatisticsRequest _forcedRequest;
    /// <summary>
    /// This same list is handed out by GetPlayers and FetchEntries and refilled in place, so a
    /// caller must not treat it, or its pooled rows, as a lasting snapshot.
    /// </summary>
    private readonly List<LeaderboardPlayerEntry> _leaderboardBuffer = new();
    private readonly SimplePool<LeaderboardPlayerEntry> _leaderboardBufferEntryPool = new(static () => new LeaderboardPlayerEntry());
    /// <summary>
    /// The own row is taken from the pool separately and is not part of the buffer, so replacing
    /// the list does not touch it.
    /// </summary>
    private LeaderboardPlayerEntry? _playerEntry;
    /// <summary>
    /// Starting at zero makes TryPostScore treat a first score of zero as already posted.
    /// </summary>
    private BigNumber _lastPostedScore = new(0);
    /// <summary>
    /// Starting at zero also delays the first throttled post: with a scorePostFrequency of 60, a
    /// call at game time 45 returns and one at 60 goes on.
    /// </summary>
    private float _lastPostedScoreTime;
    private bool _entriesInSync;
    /// <summary>
    /// The profile object UpdatePlayerEntryInfo saw last, compared by reference to notice a change.
    /// </summary>
    private ICloudProfile? _cloudProfile;

    public PlayfabLeaderboard(PlayfabLeaderboardConfig config, INetworkManager? network, Func<BigNumber> scoreHandler, Func<ICloudProfile?> profileHandler)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _network = network;
        _scoreHandler = scoreHandler ?? throw new ArgumentNullException(nameof(scoreHandler));
        _profileHandler = profileHandler ?? throw new ArgumentNullException(nameof(profileHandler));
        _throttledRequest = NewRequest(config.id);
        _forcedRequest = NewRequest(config.id);
    }

    public event Action OnPlayerEntryUpdated = static () => { };

    public bool EntriesInSync => _entriesInSync;

    /// <summary>Rows of this leaderboard taken from its pool and not given back yet.</summary>
    public int RowsInUse { get; private set; }

    /// <summary>Seconds of game time, scaled, since the application started.</summary>
    public static Func<float> GameTime { get; set; } = static () => Time.TimeSinceStart;

    private static IGameBackendClient Client => GameBackendClient.Current;

    /// <summary>
    /// A configured 250 becomes 100, while 20 stays 20.
    /// </summary>
    private int RequestedResults => Math.Min(_config.maxResultsCount, MaxRequestedResults);

    public string GetId() => _config.id;

    public string GetTitle() => _config.titleKey;

    public IReadOnlyList<LeaderboardPlayerEntry> GetPlayers() => _leaderboardBuffer;

    public LeaderboardPlayerEntry? GetPlayerEntry()
    {
        UpdatePlayerEntryInfo();
        return _playerEntry;
    }

    /// <summary>
    /// Tests the period before asking for the score, so frequent calls cost little. Time and score
    /// are recorded when the request is sent, not when it is answered, so calls made meanwhile do
    /// not send the same score again.
    /// </summary>
    public void TryPostScore()
    {
        var now = GameTime();
        if (now - _lastPostedScoreTime < _config.scorePostFrequency)
        {
            return;
        }

        var score = _scoreHandler();
        if (score == _lastPostedScore)
        {
            return;
        }

        _throttledRequest.Statistics[0].Value = score.Value.ToCompressedInt(PrecisionDigits);
        _lastPostedScoreTime = now;
        _lastPostedScore = score;
        Client.UpdatePlayerStatistics(
            _throttledRequest,
            result =>
            {
                EngineLog.Log("PLAYFAB: Score posted: " + Json.Serialize(result));
                // The returned promise is not used here; listeners learn of the new row through
                // OnPlayerEntryUpdated.
                FetchPlayerEntry();
            },
            error => EngineLog.LogError("PLAYFAB: Score post failed: " + error.ErrorMessage));
    }

    /// <summary>
    /// Skips both tests of TryPostScore and resolves only once the own row has been fetched as
    /// well; a failure of either step rejects. It records the score but not the time, so a
    /// throttled call skips this same score yet is not held back for a changed one.
    /// </summary>
    public IPromise PostScore()
    {
        var posted = Promise.Create();
        var score = _scoreHandler();
        _forcedRequest.Statistics[0].Value = score.Value.ToCompressedInt(PrecisionDigits);
        _lastPostedScore = score;
        Client.UpdatePlayerStatistics(
            _forcedRequest,
            result =>
            {
                EngineLog.Log("PLAYFAB: Score posted: " + Json.Serialize(result));
                FetchPlayerEntry().Then(_ => posted.Resolve(), e => posted.Reject(e));
            },
            error =>
            {
                EngineLog.LogError("PLAYFAB: Score post failed: " + error.ErrorMessage);
                posted.Reject(new CloudRequestException(error.Error.ToString()));
            });
        return posted;
    }

    public IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly)
    {
        var fetched = Promise<IEnumerable<LeaderboardPlayerEntry>>.Create();
        // Runs only on success, so a failed fetch keeps the old rows. These go back before new
        // ones are taken, which lets the pool hand them out again: replacing 20 rows by 20 takes
        // RowsInUse to 0 and back to 20, with no own row held.
        void Done(GetLeaderboardResult result)
        {
            foreach (var old in _leaderboardBuffer)
            {
                Return(old);
            }

            _leaderboardBuffer.Clear();
            foreach (var row in result.Leaderboard)
            {
                var entry = Take();
                FillEntry(entry, row);
                _leaderboardBuffer.Add(entry);
            }

            // Set before resolving, so continuations of the fetch already read EntriesInSync as
            // true.
            _entriesInSync = true;
            fetched.Resolve(_leaderboardBuffer);
        }

        void Failed(BackendError error)
        {
            EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "PLAYFAB: Cannot get leaderboard: {0}", error));
            fetched.Reject(new CloudRequestException(error.ErrorMessage));
        }

        if (isFriendsOnly)
        {
            Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest { StatisticName = _config.id, MaxResultsCount = RequestedResults, IncludeFacebookFriends = true }, Done, Failed);
        }
        else
        {
            Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = _config.id, MaxResultsCount = RequestedResults, StartPosition = 0 }, Done, Failed);
        }

        return fetched;
    }

    public IPromise<LeaderboardPlayerEntry> FetchPlayerEntry()
    {
        var fetched = Promise<LeaderboardPlayerEntry>.Create();
        Client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = _config.id, MaxResultsCount = 1 },
            result =>
            {
                // No row for the player rejects the fetch and leaves the previous own row in
                // place.
                if (result.Leaderboard.Count == 0)
                {
                    fetched.Reject(new CloudDataNotFoundException(string.Empty));
                    return;
                }

                var previous = _playerEntry;
                // The new row is taken and filled before the old one is returned, so the two are
                // distinct objects; RowsInUse briefly goes one higher.
                _playerEntry = Take();
                FillEntry(_playerEntry, result.Leaderboard[0]);
                if (previous != null)
                {
                    Return(previous);
                }

                UpdatePlayerEntryInfo();
                fetched.Resolve(_playerEntry);
                // The own row may now be newer than the list, so the list is marked out of date
                // before the event; handlers can read EntriesInSync and decide to fetch again.
                _entriesInSync = false;
                OnPlayerEntryUpdated();
            },
            error =>
            {
                EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "PLAYFAB: Cannot get player leaderboard entry: {0}", error));
                fetched.Reject(new CloudDataNotFoundException(error.ErrorMessage));
            });
        return fetched;
    }

    /// <summary>
    /// Creates exactly one statistic, which is why both posts can write to Statistics[0].
    /// </summary>
    private static UpdatePlayerStatisticsRequest NewRequest(string id) => new() { Statistics = [new StatisticUpdate { StatisticName = id }] };

    private LeaderboardPlayerEntry Take()
    {
        RowsInUse++;
        return _leaderboardBufferEntryPool.Take();
    }

    private void Return(LeaderboardPlayerEntry entry)
    {
        RowsInUse--;
        entry.ReturnToPool();
    }

    /// <summary>
    /// Overwrites each field, since a pooled row can still carry values from its earlier use.
    /// </summary>
    private void FillEntry(LeaderboardPlayerEntry entry, PlayerLeaderboardEntry row)
    {
        // Without a network module or an avatar address the row has no picture; otherwise the
        // download starts here and the row does not wait for it.
        entry.Avatar = _network != null && !string.IsNullOrEmpty(row.Profile?.AvatarUrl) ? _network.DownloadImage(row.Profile.AvatarUrl) : null;
        entry.ValueIcon = _config.valueIcon;
        entry.Score = new BigNumber(BigNumber.FromCompressedInt(row.StatValue, PrecisionDigits));
        entry.DisplayName = row.DisplayName;
        // The backend counts positions from 0, so its 0 is shown as 1.
        entry.Position = row.Position + 1L;
    }

    /// <summary>
    /// Does its work only when the profile handler returns a different object, so repeated reads of
    /// the own row are cheap. The social name is preferred, with the backend's display name used
    /// when there is none.
    /// </summary>
    private void UpdatePlayerEntryInfo()
    {
        var profile = _profileHandler();
        if (ReferenceEquals(profile, _cloudProfile))
        {
            return;
        }

        _cloudProfile = profile;
        if (_playerEntry == null || profile == null)
        {
            return;
        }

        if (profile.FacebookProfile?.Name is { } name)
        {
            name.Done(text =>
            {
                // The name can arrive after another fetch has replaced the row, so the field is
                // read again here; a captured row might already be back in the pool.
                if (_playerEntry != null)
                {
                    _playerEntry.DisplayName = text;
                }
            });
            return;
        }

        _playerEntry.DisplayName = profile.DisplayName;
    }
}
