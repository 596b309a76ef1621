/*
 * Looks up a float by exact level, without interpolating: a level between rows gets the last row's
 * value.
 */
namespace Plinth.Core.SharedData.Upgrades;

[Serializable]
public class FloatStat : BaseStat
{
    public List<Stat> stats = new();

    public float GetValue(int level) => Find(stats, level, static (row, l) => row.level == l, static row => row.value);

    [Serializable]
    public struct Stat
    {
        public float value;
        public int level;
    }
}
