/*
 * Pins how a rate made of a whole part and a float is set, shown and divided, and how an upgrade's
 * stat line works out its change. The rate tests build a fresh FracturedBigNumber, call Set, then
 * read its text through the shared fake localization; those that print decimals enter a
 * CultureScope first. The ValueDelta tests fill one or both value pairs and check which pair
 * carries the stat before reading its delta, sign and type.
 */
using System.Globalization;
using System.Numerics;
using Plinth.Core;

namespace Plinth.Tests.Foundation;

public sealed class RateAndDeltaTests
{
    private static readonly FakeLocalization _localization = new();

    [Fact]
    public void A_new_rate_is_zero_and_shows_zero()
    {
        var rate = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        Assert.True(rate.IsZero);
        Assert.Equal("production_speed:0", rate.ToString(_localization));
    }

    /// <summary>
    /// The float holds the complete rate, not just the part after the mark: 12 with 12.25 shows
    /// 12,25 and divides 49 into 4. A float of 0 leaves the whole part to speak alone, so 5 still
    /// shows 5. Division drops the remainder: 12 / 5 gives 2.
    /// </summary>
    [Theory]
    [InlineData("0", 0.25f, false, "production_speed:0,25", "10", "40")]
    [InlineData("0", 0.5f, false, "production_speed:0,50", "3", "6")]
    [InlineData("12", 12.25f, false, "production_speed:12,25", "49", "4")]
    [InlineData("1500", 1500f, false, "production_speed:1,5K", "3000", "2")]
    [InlineData("5", 0f, false, "production_speed:5", "12", "2")]
    [InlineData("0", 0f, true, "production_speed:0", null, null)]
    [InlineData("0", -1f, true, "production_speed:0", null, null)]
    [InlineData("123456789012345678901234567890123456789012", 0f, false, "production_speed:123,4aj", "246913578024691357802469135780246913578024", "2")]
    public void Rates_show_and_divide(string whole, float fraction, bool zero, string text, string? stock, string? seconds)
    {
        using var culture = new CultureScope("en-US");
        var rate = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        rate.Set(whole, fraction);
        Assert.Equal(zero, rate.IsZero);
        Assert.Equal(text, rate.ToString(_localization));
        // Rows with a zero rate pass no stock, so Divide is not called without a rate to divide
        // by.
        if (stock is not null)
        {
            Assert.Equal(BigInteger.Parse(seconds!, CultureInfo.InvariantCulture), rate.Divide(stock));
        }
    }

    [Fact]
    public void Rate_decimals_follow_the_device_format()
    {
        using var culture = new CultureScope("de-DE");
        var rate = new FracturedBigNumber("rate");
        rate.Set(0, 0.5f);
        // The trailing zero stays: a fraction is written with two digits, as in the 0.5 row above.
        Assert.Equal("rate:0,50", rate.ToString(_localization));
    }

    [Fact]
    public void Each_set_notifies_whole_part_then_fraction_then_the_change_even_when_nothing_changed()
    {
        var rate = new FracturedBigNumber("rate");
        var calls = new List<string>();
        // The invariant culture in the float handler keeps "5.5" the same on a machine whose
        // culture writes a comma.
        rate.Value.OnValueChanged += v => calls.Add("big " + v.Value);
        rate.FloatValue.OnValueChanged += v => calls.Add("float " + v.ToString(CultureInfo.InvariantCulture));
        rate.OnValueChanged += () => calls.Add("changed");
        rate.Set(5, 5.5f);
        // The same values again must add three more entries, so a listener cannot take a
        // notification as proof of a change.
        rate.Set(5, 5.5f);
        Assert.Equal(["big 5", "float 5.5", "changed", "big 5", "float 5.5", "changed"], calls);
        Assert.Equal(new BigNumber(5), rate.Value.Value);
        Assert.Equal(5.5f, rate.FloatValue.Value);
    }

    /// <summary>
    /// Sign follows the delta alone, "+" only above zero, since a negative number brings its own
    /// minus. Type gives way to the top level: 150 to 100 is Negative, but Positive once
    /// reachedMaxLevel is set.
    /// </summary>
    [Theory]
    [InlineData("100", "150", false, "50", "+", ValueDelta.DeltaType.Positive)]
    [InlineData("150", "100", false, "-50", "", ValueDelta.DeltaType.Negative)]
    [InlineData("150", "150", false, "0", "", ValueDelta.DeltaType.Constant)]
    [InlineData("150", "100", true, "-50", "", ValueDelta.DeltaType.Positive)]
    [InlineData("150", "150", true, "0", "", ValueDelta.DeltaType.Positive)]
    public void Big_number_deltas(string current, string next, bool maxLevel, string delta, string sign, ValueDelta.DeltaType type)
    {
        var line = new ValueDelta { baseValue = current, upgradeValue = next, reachedMaxLevel = maxLevel, name = "#totalproduction", postFix = "/s" };
        Assert.True(line.IsBigNumber);
        Assert.Equal(new BigNumber(delta), line.Delta);
        Assert.Equal(sign, line.Sign);
        Assert.Equal(type, line.Type);
        Assert.Equal(delta, line.Delta.ToString());
    }

    [Theory]
    [InlineData(1.5f, 1.2f, "", ValueDelta.DeltaType.Negative)]
    [InlineData(1.2f, 1.5f, "+", ValueDelta.DeltaType.Positive)]
    [InlineData(2.5f, 2.5f, "", ValueDelta.DeltaType.Constant)]
    public void Float_deltas(float current, float next, string sign, ValueDelta.DeltaType type)
    {
        var line = new ValueDelta { baseFloatValue = current, upgradeByFloatValue = next, name = "#move_speed" };
        Assert.False(line.IsBigNumber);
        // The upgrade float is the value after the upgrade, not an increment. Both sides do the
        // same float subtraction, so exact equality holds without a tolerance.
        Assert.Equal(next - current, line.FloatDelta);
        Assert.Equal(sign, line.Sign);
        Assert.Equal(type, line.Type);
    }

    [Fact]
    public void Big_values_carry_the_stat_only_past_the_float_whole_parts()
    {
        // The floats 3.5 and 4.9 have whole parts 3 and 4. Big values of 3 and 4 add nothing to
        // them, so the floats carry the stat; a big value of 5 goes past 4 and takes over.
        Assert.False(new ValueDelta { baseValue = 3, upgradeValue = 4, baseFloatValue = 3.5f, upgradeByFloatValue = 4.9f }.IsBigNumber);
        Assert.True(new ValueDelta { baseValue = 3, upgradeValue = 5, baseFloatValue = 3.5f, upgradeByFloatValue = 4.9f }.IsBigNumber);
    }
}
