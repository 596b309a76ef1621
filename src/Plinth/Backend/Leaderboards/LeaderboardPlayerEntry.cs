using Engine;
using Plinth.Core.Pooling;

namespace Plinth.Core;

/// <summary>One pooled leaderboard row.</summary>
public class LeaderboardPlayerEntry : BasePooled
{
    /// <summary>Rank counted from 1.</summary>
    public long Position { get; set; }

    public string? DisplayName { get; set; }

    public BigNumber Score { get; set; }

    /// <summary>The row's picture; none when the row has no avatar.</summary>
    public IPromise<Texture>? Avatar { get; set; }

    public SpriteLink? ValueIcon { get; set; }

    /// <summary>
    /// Forgets the picture. The texture is not destroyed here: a view that shows it holds it, and it goes when nothing
    /// does, so a row reused by the pool never takes a picture away from a screen.
    /// </summary>
    public override void Dispose() => Avatar = null;

    protected override void OnReturnedToPool() => Dispose();
}
