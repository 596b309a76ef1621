/*
 * Looks up a float by ranges of levels.
 */
namespace Plinth.Core.SharedData.Upgrades;

[Serializable]
public class FloatStatRanged : BaseStat
{
    public List<Stat> stats = new();

    /// <summary>
    /// Where ranges overlap the earlier row wins; a gap gets the last row's value.
    /// </summary>
    public float GetValue(int level) => Find(stats, level, static (row, l) => row.fromLevel <= l && l < row.tilLevel, static row => row.value);

    [Serializable]
    public struct Stat
    {
        public float value;
        public int fromLevel;
        public int tilLevel;
    }
}
