/*
 * Checks that PowerSeries gives exactly the same values as BigNumberPow, which serves as the
 * reference. Tests walk the powers upwards, jump about or repeat them, since one series object
 * answers many calls and its earlier answers must not affect later ones.
 */
using System.Numerics;
using Plinth.Core;

namespace Plinth.Tests.Economy;

public sealed class PowerSeriesTests
{
    [Theory]
    [InlineData(1.1f)]
    [InlineData(1.15f)]
    [InlineData(1.07f)]
    [InlineData(1.5f)]
    [InlineData(2f)] // the reduced fraction has denominator 1
    [InlineData(3.3f)]
    [InlineData(1.125f)] // the reduced fraction has a power of two below
    [InlineData(1.37f)]
    public void Power_after_power_matches_the_helper(float number)
    {
        var series = new PowerSeries(number);
        for (long power = 0; power <= 900; power++)
        {
            Assert.Equal(BigNumberExtentions.BigNumberPow(number, power), series.At(power));
        }
    }

    [Fact]
    public void Short_carries_jumps_and_repeats_are_computed_again_and_still_match()
    {
        var series = new PowerSeries(1.15f, stepsPerAnchor: 3);
        // The runs from 60 and 700 are longer than the three steps allowed per anchor; 499 steps
        // back and repeats, and 40 and 1200 are far jumps.
        long[] powers = [0, 1, 60, 61, 62, 63, 64, 65, 66, 500, 499, 499, 700, 701, 702, 703, 704, 705, 40, 41, 1200, 1201];
        foreach (var power in powers)
        {
            Assert.Equal(BigNumberExtentions.BigNumberPow(1.15f, power), series.At(power));
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(7_000_000_000L)] // wider than one limb
    public void Scaled_powers_above_a_floor_match_the_helper_times_the_factor(long factor)
    {
        var series = new PowerSeries(1.1f);
        for (long power = 0; power <= 600; power++)
        {
            var exact = BigNumberExtentions.BigNumberPow(1.1f, power);
            // The floor is compared with the power before scaling and must be exceeded; at or
            // below 1000 the answer is null.
            Assert.Equal(exact > 1000 ? factor * exact : null, series.ScaledAbove(power, factor, 1000));
        }
    }

    /// <summary>
    /// Powers of these bases stay level, shrink, swap sign or vanish, and each must still match the
    /// helper.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(-1.5f)]
    [InlineData(0f)]
    public void Bases_that_never_grow_past_one_answer_through_the_helper(float number)
    {
        var series = new PowerSeries(number);
        for (long power = 0; power <= 40; power++)
        {
            Assert.Equal(BigNumberExtentions.BigNumberPow(number, power), series.At(power));
        }
    }
}
