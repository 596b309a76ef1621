using Plinth.Core;

namespace Brannock.Benchmarks.Startup;

/// <summary>A saved record of the size the game's station and unlocker records have.</summary>
public sealed class StationRecord
{
    public long level;
    public BigNumber earned = new("0");
    public UnixTimestamp unlockedAt;
    public UnixDuration boostLeft;
    public bool supervised;
    public List<int> milestones = new();
}
