/*
 * Acts as a leaderboard under the test's control: fetches stay pending until they are answered by
 * index, and own row updates are raised by hand. Answer and RaiseOwnRow store the new state first
 * and notify second, so a listener that reads the board from its callback sees the new rows.
 * Posting does nothing here.
 */
using Plinth.Core;

namespace Plinth.Tests.Backend.Leaderboards;

/// <summary>A leaderboard whose fetches wait for the test to answer them.</summary>
public sealed class ScriptedBoard : ILeaderboard
{
    private readonly string _id;
    private List<LeaderboardPlayerEntry> _players = new();

    public ScriptedBoard(string id) => _id = id;

    /// <summary>
    /// Starts with an empty handler, so raising it needs no null check.
    /// </summary>
    public event Action OnPlayerEntryUpdated = static () => { };

    public bool EntriesInSync { get; set; }

    public LeaderboardPlayerEntry? Own { get; set; }

    /// <summary>
    /// Kept in request order: the index given to Answer is the position in this list.
    /// </summary>
    public List<(bool Friends, Promise<IEnumerable<LeaderboardPlayerEntry>> Reply)> Fetches { get; } = new();

    /// <summary>
    /// One promise shared by the FetchPlayerEntry calls, so resolving it once answers earlier and
    /// later calls alike.
    /// </summary>
    public Promise<LeaderboardPlayerEntry> OwnFetch { get; } = Promise<LeaderboardPlayerEntry>.Create();

    public int OwnFetches { get; private set; }

    public static LeaderboardPlayerEntry Row(string name, long position, int score) => new() { DisplayName = name, Position = position, Score = new BigNumber(score) };

    public string GetId() => _id;

    public string GetTitle() => "#" + _id + "_title";

    public IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly)
    {
        var reply = Promise<IEnumerable<LeaderboardPlayerEntry>>.Create();
        Fetches.Add((isFriendsOnly, reply));
        return reply;
    }

    /// <summary>Answers the fetch at <paramref name="index"/> with the rows, as the real leaderboard fills its buffer.</summary>
    public void Answer(int index, params LeaderboardPlayerEntry[] rows)
    {
        _players = [.. rows];
        EntriesInSync = true;
        Fetches[index].Reply.Resolve(_players);
    }

    /// <summary>
    /// Fills the buffer without answering a fetch or touching EntriesInSync, so a test can set up
    /// rows that are out of date.
    /// </summary>
    public void SetPlayers(params LeaderboardPlayerEntry[] rows) => _players = [.. rows];

    public IReadOnlyList<LeaderboardPlayerEntry> GetPlayers() => _players;

    public LeaderboardPlayerEntry? GetPlayerEntry() => Own;

    public IPromise<LeaderboardPlayerEntry> FetchPlayerEntry()
    {
        OwnFetches++;
        return OwnFetch;
    }

    public void RaiseOwnRow(LeaderboardPlayerEntry row)
    {
        Own = row;
        OnPlayerEntryUpdated();
    }

    public void TryPostScore()
    {
    }

    public IPromise PostScore() => Promise.Resolved();
}
