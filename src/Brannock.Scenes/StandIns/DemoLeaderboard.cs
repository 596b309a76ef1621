/*
 * Builds nine ranked rows and a separate row for the player once, in the constructor, and answers
 * the fetches from them with promises that are already resolved. Nothing changes a row afterwards,
 * so posting a score leaves the table as it was.
 */
using Plinth.Core;
using Sdk.Social;

namespace Brannock.Scenes;

/// <summary>A leaderboard of sample miners with generated pictures, answering at once, for the window preview.</summary>
internal sealed class DemoLeaderboard : ILeaderboard
{
    private static readonly string[] _names = ["Ada Quarry", "Boris Drill", "Cleo Vein", "Dmitri Ore", "Esme Shaft", "Finn Lode", "Greta Seam", "Hugo Pick", "Ivy Core"];

    private readonly string _id;
    private readonly string _title;
    private readonly List<LeaderboardPlayerEntry> _rows;
    private readonly LeaderboardPlayerEntry _own;

    public DemoLeaderboard(string id, string title, long top, SpriteLink icon)
    {
        _id = id;
        _title = title;
        // Integer division makes the scores fall with the rank: a top of 1000 gives 1000, 500, 333
        // and so on down to 111 in ninth place.
        _rows = _names.Select((name, i) => Row(name, i + 1, top / (i + 1), icon)).ToList();
        // The player's row stays out of _rows, so its place, 27, need not follow the nine; a top
        // of 1000 gives it 25, and a top below 40 gives it 0.
        _own = Row("You", 27, top / 40, icon);
    }

    public event Action OnPlayerEntryUpdated = static () => { };

    public bool EntriesInSync => true;

    public string GetId() => _id;

    public string GetTitle() => _title;

    public IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly) =>
        Promise<IEnumerable<LeaderboardPlayerEntry>>.Resolved(isFriendsOnly ? _rows.Take(3) : _rows);

    public IReadOnlyList<LeaderboardPlayerEntry> GetPlayers() => _rows;

    public LeaderboardPlayerEntry? GetPlayerEntry() => _own;

    public IPromise<LeaderboardPlayerEntry> FetchPlayerEntry() => Promise<LeaderboardPlayerEntry>.Resolved(_own);

    public void TryPostScore() => OnPlayerEntryUpdated();

    public IPromise PostScore() => Promise.Resolved();

    /// <summary>
    /// The picture is made together with the row, so the avatar promise is resolved before a screen
    /// asks for it.
    /// </summary>
    private static LeaderboardPlayerEntry Row(string name, long position, long score, SpriteLink icon) => new()
    {
        DisplayName = name,
        Position = position,
        Score = new BigNumber(new System.Numerics.BigInteger(score)),
        ValueIcon = icon,
        Avatar = Promise<Engine.Texture>.Resolved(SocialPicture.Create(new SocialUser("demo-" + name, name, null), 100)),
    };
}
