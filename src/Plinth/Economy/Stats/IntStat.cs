/*
 * Looks up an int by exact level.
 */
namespace Plinth.Core.SharedData.Upgrades;

[Serializable]
public class IntStat : BaseStat
{
    public List<Stat> stats = new();

    /// <summary>
    /// Of rows sharing a level the earlier answers; an empty table gives 0.
    /// </summary>
    public int GetValue(int level) => Find(stats, level, static (row, l) => row.level == l, static row => row.value);

    [Serializable]
    public struct Stat
    {
        public int level;
        public int value;
    }
}
