namespace Plinth.Core.SharedData.Upgrades;

/// <summary>
/// A per-level table of a config: rows in authored order, looked up by level. The first row that selects the level
/// answers; when none does, the last row answers whatever the level; an empty table answers the type's default.
/// </summary>
[Serializable]
public abstract class BaseStat
{
    private protected static TValue Find<TRow, TValue>(List<TRow> rows, int level, Func<TRow, int, bool> selects, Func<TRow, TValue> value)
    {
        if (rows is not { Count: > 0 })
        {
            return default!;
        }

        foreach (var row in rows)
        {
            if (selects(row, level))
            {
                return value(row);
            }
        }

        return value(rows[^1]);
    }
}
