/*
 * Looks up a BigNumber by exact level: with rows for 1 then 5, level 3 gets row 5's value.
 */
namespace Plinth.Core.SharedData.Upgrades;

[Serializable]
public class BigNumberStat : BaseStat
{
    public List<Stat> stats = new();

    public BigNumber GetValue(int level) => Find(stats, level, static (row, l) => row.level == l, static row => row.value);

    [Serializable]
    public struct Stat
    {
        public BigNumber value;
        public int level;
    }
}
