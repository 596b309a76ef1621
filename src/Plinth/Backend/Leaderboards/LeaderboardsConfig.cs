using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>The leaderboards module's settings: the leaderboards in display order and the scores' source.</summary>
public class LeaderboardsConfig : ModuleConfig
{
    public List<PlayfabLeaderboardConfigLink> leaderboards = new();

    public ScoresHandlerLink scoresHandler = new();
}
