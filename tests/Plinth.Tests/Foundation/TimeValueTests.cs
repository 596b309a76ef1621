/*
 * Pins down how UnixDuration and UnixTimestamp behave as wrappers around one number of seconds:
 * building, text, comparison, arithmetic, conversion to dates and the saved JSON. Each test makes
 * its own values and shares no state, so they can run in any order. The expected numbers act as
 * the contract: a change to an operator's rounding or to a field's name shows up here.
 */
using Plinth.Core;

namespace Plinth.Tests.Foundation;

public sealed class TimeValueTests
{
    [Fact]
    public void Durations_are_built_from_their_units()
    {
        Assert.Equal(43200, new UnixDuration(0, 0, 12, 0).seconds);
        Assert.Equal(43200, UnixDuration.GetSeconds(0, 0, 12, 0));
        // The arguments run from the smallest unit to the largest: 4 s + 3 × 60 + 2 × 3600 + 1 ×
        // 86400 = 93784.
        Assert.Equal(93784, new UnixDuration(4, 3, 2, 1).seconds);
        UnixDuration fromInt = 90;
        UnixDuration fromLong = 5000000000L;
        Assert.Equal(90, fromInt.seconds);
        Assert.Equal(5000000000L, fromLong.seconds);
    }

    /// <summary>
    /// Whole days are dropped, not added to the hours: 90000 s is 25 hours and shows as 01h.
    /// </summary>
    [Theory]
    [InlineData(3725, "05s,02m,01h")]
    [InlineData(90000, "00s,00m,01h")]
    [InlineData(0, "00s,00m,00h")]
    [InlineData(86399, "59s,59m,23h")]
    public void Duration_text_shows_seconds_minutes_hours(long seconds, string expected) =>
        Assert.Equal(expected, new UnixDuration(seconds).ToString());

    [Fact]
    public void Duration_comparisons_with_durations_and_integers()
    {
        var hour = new UnixDuration(3600);
        Assert.True(3600 == hour);
        Assert.True(3600L == hour);
        Assert.True(hour == new UnixDuration(3600));
        Assert.False(hour != new UnixDuration(3600));
        Assert.False(3600 != hour);
        Assert.True(hour > 3599 && hour > 3599L && 3601 > hour && 3601L > hour && hour > new UnixDuration(1));
        Assert.True(hour < 3601 && hour < 3601L && 3599 < hour && 3599L < hour && new UnixDuration(1) < hour);
        Assert.True(hour >= 3600L && 3600 >= hour && hour >= new UnixDuration(3600));
        Assert.True(hour <= 3600L && 3600 <= hour && hour <= new UnixDuration(3600));
        Assert.True(hour.Equals((object)new UnixDuration(3600)));
        // Equals on a boxed long is false although == accepts integers, because no conversion
        // applies to an object argument.
        Assert.False(hour.Equals((object)3600L));
        Assert.Equal(new UnixDuration(3600).GetHashCode(), hour.GetHashCode());
        Assert.Equal(3600L.GetHashCode(), hour.GetHashCode());
    }

    [Fact]
    public void Duration_arithmetic()
    {
        var seven = new UnixDuration(7);
        Assert.Equal(1, (seven / 4L).seconds);
        Assert.Equal(1, (seven / 4).seconds);
        Assert.Equal(3, (seven / new UnixDuration(2)).seconds);
        Assert.Equal(12, (seven + 5).seconds);
        Assert.Equal(12, (seven + 5L).seconds);
        Assert.Equal(14, (seven + seven).seconds);
        Assert.Equal(2, (seven - 5).seconds);
        Assert.Equal(-3, (seven - 10L).seconds);
        Assert.Equal(0, (seven - seven).seconds);
        Assert.Equal(21, (seven * 3).seconds);
        Assert.Equal(49, (seven * seven).seconds);
        // Division cuts toward zero: -7 / 4 gives -1, where rounding down would give -2.
        Assert.Equal(-1, (new UnixDuration(-7) / 4).seconds);
    }

    [Fact]
    public void Timestamps()
    {
        // Zero is what marks a timestamp as unset, so a time before 1970 still counts as a value.
        Assert.False(new UnixTimestamp(0).HasValue);
        Assert.False(default(UnixTimestamp).HasValue);
        Assert.True(new UnixTimestamp(-5).HasValue);
        Assert.True(new UnixTimestamp(1).HasValue);

        var date = new DateTimeOffset(2024, 3, 1, 13, 14, 15, 678, TimeSpan.FromHours(2));
        var moment = new UnixTimestamp(date);
        Assert.Equal(date.ToUnixTimeSeconds(), moment.timestampSeconds);
        // 13:14:15 at an offset of 2 hours is 11:14:15 UTC, and the 678 ms are lost because whole
        // seconds are stored.
        Assert.Equal(new DateTime(2024, 3, 1, 11, 14, 15, DateTimeKind.Utc), moment.DateTime);
        Assert.Equal(DateTimeKind.Utc, moment.DateTime.Kind);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), new UnixTimestamp(0).DateTime);
    }

    [Fact]
    public void Time_values_are_saved_by_their_one_field()
    {
        // The field name is the JSON key, and computed members such as DateTime stay out of the
        // text.
        Assert.Equal("""{"seconds":3725}""", Json.Serialize(new UnixDuration(3725)));
        Assert.Equal("""{"timestampSeconds":1700000000}""", Json.Serialize(new UnixTimestamp(1700000000)));
        Assert.Equal(3725, Json.Deserialize<UnixDuration>("""{"seconds":3725}""").seconds);
        Assert.Equal(17, Json.Deserialize<UnixTimestamp>("""{"timestampSeconds":17}""").timestampSeconds);
    }
}
