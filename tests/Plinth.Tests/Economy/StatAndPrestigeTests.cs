/*
 * Pins the lookup rules of the stat tables and the small rules of prestige, on plain objects with
 * no host or shared state. The int, float and BigNumber tables are given the same rows in each
 * test, because all three must answer alike; a change to the lookup of one has to be made in the
 * others too.
 */
using Plinth.Core;
using Plinth.Core.Prestige;
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Tests.Economy;

public sealed class StatAndPrestigeTests
{
    /// <summary>
    /// Level 0 lies below the first row and still gets the last row's 12, so a missing level can
    /// give the highest value.
    /// </summary>
    [Theory]
    [InlineData(2, 8)]
    [InlineData(1, 5)]
    [InlineData(7, 12)] // no row: the last row, not the nearest
    [InlineData(0, 12)]
    public void Exact_tables_take_the_first_match_else_the_last_row(int level, int expected)
    {
        var ints = new IntStat { stats = [new() { level = 1, value = 5 }, new() { level = 2, value = 8 }, new() { level = 3, value = 12 }] };
        var floats = new FloatStat { stats = [new() { level = 1, value = 5f }, new() { level = 2, value = 8f }, new() { level = 3, value = 12f }] };
        var bigs = new BigNumberStat { stats = [new() { level = 1, value = 5 }, new() { level = 2, value = 8 }, new() { level = 3, value = 12 }] };

        Assert.Equal(expected, ints.GetValue(level));
        Assert.Equal(expected, floats.GetValue(level));
        Assert.Equal(new BigNumber(expected), bigs.GetValue(level));
    }

    /// <summary>
    /// A row matches when fromLevel &lt;= level &lt; tilLevel. Level 10 thus leaves the first row
    /// for the second. Level 20 is outside both and gets its 9 from the fallback, as -1 does.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(0, 4)]
    [InlineData(10, 9)] // the upper bound belongs to the next range
    [InlineData(20, 9)]
    [InlineData(-1, 9)]
    public void Ranged_tables_exclude_the_upper_bound_and_fall_back_to_the_last_row(int level, int expected)
    {
        var ints = new IntStatRanged { stats = [new() { value = 4, fromLevel = 0, tilLevel = 10 }, new() { value = 9, fromLevel = 10, tilLevel = 20 }] };
        var floats = new FloatStatRanged { stats = [new() { value = 4f, fromLevel = 0, tilLevel = 10 }, new() { value = 9f, fromLevel = 10, tilLevel = 20 }] };
        var bigs = new BigNumberStatRange { stats = [new() { value = 4, fromLevel = 0, tilLevel = 10 }, new() { value = 9, fromLevel = 10, tilLevel = 20 }] };

        Assert.Equal(expected, ints.GetValue(level));
        Assert.Equal(expected, floats.GetValue(level));
        Assert.Equal(new BigNumber(expected), bigs.GetValue(level));
    }

    [Fact]
    public void The_first_of_two_rows_for_one_level_wins_and_empty_tables_give_zero()
    {
        Assert.Equal(3, new IntStat { stats = [new() { level = 1, value = 3 }, new() { level = 1, value = 7 }] }.GetValue(1));
        // A table without rows has no last row to fall back to, and answers zero instead of
        // throwing.
        Assert.Equal(0, new IntStat().GetValue(4));
        Assert.Equal(0f, new FloatStatRanged().GetValue(4));
        Assert.Equal(new BigNumber(0), new BigNumberStatRange().GetValue(4));
    }

    /// <summary>
    /// Levels count from 0, so one is above when level + 1 is less than the number of levels: with
    /// 3 levels, level 1 passes (2 &lt; 3) and level 2 does not (3 &lt; 3).
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)] // the last level: nothing above
    [InlineData(1, 0, false)]
    [InlineData(0, 0, false)]
    public void A_prestige_is_offered_only_below_the_last_level(int levels, int level, bool offered)
    {
        // The entries are left unfilled, as only their number matters here.
        var settings = new PrestigeSettings { levels = new PrestigeSettings.PresigeLevel[levels] };

        Assert.Equal(offered, settings.HasLevelAbove(level));
    }

    [Fact]
    public void A_new_prestige_state_starts_at_the_first_level_and_copies_independently()
    {
        var state = new PrestigeState();
        Assert.Equal(0, state.level);
        Assert.False(state.notifiedAboutAvailablePresitge);

        state.level = 2;
        state.notifiedAboutAvailablePresitge = true;
        // The copy takes over the values set so far, here the flag, and a later change to its
        // level leaves the source at 2.
        var copy = state.DeepCopy();
        copy.level = 5;

        Assert.Equal(2, state.level);
        Assert.True(copy.notifiedAboutAvailablePresitge);
    }
}
