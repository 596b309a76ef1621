using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>A link to a <see cref="PlayfabLeaderboardConfig"/>.</summary>
[FlatHierarchy]
public class PlayfabLeaderboardConfigLink : LinkTo<PlayfabLeaderboardConfig>
{
}
