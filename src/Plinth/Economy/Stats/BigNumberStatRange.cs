/*
 * Looks up a BigNumber by ranges of levels.
 */
namespace Plinth.Core.SharedData.Upgrades;

[Serializable]
public class BigNumberStatRange : BaseStat
{
    public List<Stat> stats = new();

    /// <summary>
    /// With rows 1 to 5 and 5 to 10, level 5 takes the second.
    /// </summary>
    public BigNumber GetValue(int level) => Find(stats, level, static (row, l) => row.fromLevel <= l && l < row.tilLevel, static row => row.value);

    [Serializable]
    public struct Stat
    {
        public BigNumber value;
        public int fromLevel;
        public int tilLevel;
    }
}
