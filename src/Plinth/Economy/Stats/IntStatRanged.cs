/*
 * Looks up an int by ranges of levels.
 */
namespace Plinth.Core.SharedData.Upgrades;

[Serializable]
public class IntStatRanged : BaseStat
{
    public List<Stat> stats = new();

    public int GetValue(int level) => Find(stats, level, static (row, l) => row.fromLevel <= l && l < row.tilLevel, static row => row.value);

    [Serializable]
    public struct Stat
    {
        public int value;
        public int fromLevel;
        /// <summary>
        /// Exclusive: from 3 til 4 covers level 3 only, and equal bounds select nothing.
        /// </summary>
        public int tilLevel;
    }
}
