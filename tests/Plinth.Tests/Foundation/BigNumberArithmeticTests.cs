/*
 * Pins down the number rules of BigNumber and its BigInteger helpers: compressed codes, scaling by
 * a float, powers, operators, and the link between the stored text and the parsed value. The
 * expected numbers fix where results are rounded, where they are cut, and how much of a factor's
 * precision counts. The second class covers text that is empty or cannot be parsed, and uses
 * LogScope to check whether an error was logged.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Foundation;

public sealed class BigNumberArithmeticTests
{
    /// <summary>
    /// A code is the first three digits plus 1000 for each digit beyond the third. 1234567 has four
    /// more digits, so it gives 4 * 1000 + 123 = 4123. Amounts below 1000 are their own code, and a
    /// negative amount gives 0.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("7", 7)]
    [InlineData("999", 999)]
    [InlineData("1000", 1100)]
    [InlineData("1234", 1123)]
    [InlineData("1234567", 4123)]
    [InlineData("1000000000000", 10100)]
    [InlineData("-123456", 0)]
    public void Compressed_leaderboard_codes(string amount, int code) =>
        Assert.Equal(code, BigInteger.Parse(amount, CultureInfo.InvariantCulture).ToCompressedInt(3));

    /// <summary>
    /// Decoding puts zeros in place of the lost digits: 4123 becomes 123 followed by four zeros,
    /// 1230000.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1000")]
    [InlineData("1234", "1230")]
    [InlineData("1234567", "1230000")]
    [InlineData("1000000000000", "1000000000000")]
    public void Compressed_codes_decode_to_the_amount_cut_to_three_digits(string amount, string decoded)
    {
        var code = BigInteger.Parse(amount, CultureInfo.InvariantCulture).ToCompressedInt(3);
        Assert.Equal(BigInteger.Parse(decoded, CultureInfo.InvariantCulture), BigNumber.FromCompressedInt(code, 3));
    }

    [Fact]
    public void Compressed_codes_grow_with_the_amounts()
    {
        // Starts below the smallest code, which is 1. The strict comparison also covers the step
        // to a longer number, such as 900 for 9e2 and then 1100 for 1e3.
        var previous = -1;
        for (var digits = 1; digits < 60; digits++)
        {
            foreach (var lead in new[] { 1, 5, 9 })
            {
                var code = (lead * BigInteger.Pow(10, digits - 1)).ToCompressedInt(3);
                Assert.True(code > previous, $"{lead}e{digits - 1}");
                previous = code;
            }
        }
    }

    /// <summary>
    /// The path changes between 9999 and 10000. Below, the product is rounded: 9999 * 1.0001 =
    /// 9999.9999 gives 10000. From 10000 on, the factor counts in thousandths, so 1.0001 acts as
    /// 1.000 and 0.0005 as zero. A negative half goes towards zero: -7.5 gives -7.
    /// </summary>
    [Theory]
    [InlineData("9999", 1.5f, "14999")]
    [InlineData("3", 0.5f, "2")]
    [InlineData("5", 0.3f, "2")]
    [InlineData("9999", 1.0001f, "10000")]
    [InlineData("10000", 1.0001f, "10000")]
    [InlineData("10000", 2.5f, "25000")]
    [InlineData("10001", 0.005f, "50")]
    [InlineData("10000", 0.0005f, "0")]
    [InlineData("10000", 1.15f, "11500")]
    [InlineData("123456789012345678901234567890", 0f, "0")]
    [InlineData("-7", 0f, "0")]
    [InlineData("-5", 1.5f, "-7")]
    [InlineData("-3000000000", 2f, "-6000000000")]
    [InlineData("5000", 1000000f, "5000000000")]
    [InlineData("10000", 3000000f, "30000000000")]
    public void MultiplyByFloat(string amount, float factor, string expected) =>
        Assert.Equal(Parse(expected), Parse(amount).MultiplyByFloat(factor, 1000));

    /// <summary>
    /// The quotient is cut towards zero: 10000 / 1.15 = 8695.65 gives 8695. A factor below one
    /// thousandth, zero included, acts as one thousandth, so 1000 becomes 1000000 and there is no
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData("100000", 2.5f, "40000")]
    [InlineData("1000", 3f, "333")]
    [InlineData("1000", 0f, "1000000")]
    [InlineData("1000", 0.0001f, "1000000")]
    [InlineData("10000", 1.15f, "8695")]
    [InlineData("-1000", 3f, "-333")]
    public void DivideByFloat(string amount, float factor, string expected) =>
        Assert.Equal(Parse(expected), Parse(amount).DivideByFloat(factor, 1000));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Scaling_by_a_factor_that_is_not_a_number_fails_clearly(float factor)
    {
        var divide = Assert.Throws<ArgumentException>(() => new BigInteger(5000).DivideByFloat(factor, 1000));
        Assert.Contains("finite", divide.Message, StringComparison.Ordinal);
        // 5000 and 50000 lie on either side of the point where MultiplyByFloat changes its path,
        // so both paths must reject the factor.
        Assert.Throws<ArgumentException>(() => new BigInteger(5000).MultiplyByFloat(factor, 1000));
        Assert.Throws<ArgumentException>(() => new BigInteger(50000).MultiplyByFloat(factor, 1000));
    }

    /// <summary>
    /// The result is cut, not rounded: 1.15 to the 60th is about 4383.99 and gives 4383. Power 0
    /// gives 1 even for 0. The last case is larger than a long can hold and must still be exact.
    /// </summary>
    [Theory]
    [InlineData(1.15f, 10, "4")]
    [InlineData(1.15f, 60, "4383")]
    [InlineData(11f, 4, "14641")]
    [InlineData(0f, 0, "1")]
    [InlineData(5f, 0, "1")]
    [InlineData(2.7f, 1, "2")]
    [InlineData(-2.7f, 1, "-2")]
    [InlineData(2f, 10, "1024")]
    [InlineData(0.5f, 1000000000000, "0")]
    [InlineData(1f, 1000000000000, "1")]
    [InlineData(-1f, 3, "-1")]
    [InlineData(-1f, 4, "1")]
    [InlineData(3000000f, 2, "9000000000000")]
    [InlineData(2500000f, 3, "15625000000000000000")]
    public void BigNumberPow(float number, long power, string expected) =>
        Assert.Equal(Parse(expected), BigNumberExtentions.BigNumberPow(number, power));

    [Fact]
    public void Operators_work_on_the_values()
    {
        BigNumber a = 1500;
        BigNumber b = "500";
        Assert.Equal(new BigNumber(2000), a + b);
        Assert.Equal(new BigNumber(-1000), b - a);
        Assert.Equal(new BigNumber(3000), a * new BigInteger(2));
        // Division drops the fraction towards zero: -3.5 becomes -3, not -4.
        Assert.Equal(new BigNumber(-3), new BigNumber(-7) / new BigInteger(2));
        Assert.True(a > b && b < a && a >= new BigNumber(1500) && b <= a && a != b);
        Assert.Equal(new BigNumber(1510), a + new BigInteger(10));
        Assert.Equal(new BigNumber(1490), a - new BigInteger(10));
    }

    [Fact]
    public void Equal_values_with_different_texts_are_equal_and_write_the_same_digits()
    {
        var plain = new BigNumber("1500");
        var blank = new BigNumber(" 1500");
        Assert.Equal(plain, blank);
        Assert.Equal(plain.GetHashCode(), blank.GetHashCode());
        Assert.Equal(Json.Serialize(plain), Json.Serialize(blank));
        // The digits are written from the value, so the leading blank of the text does not reach
        // the save.
        Assert.Equal("""{"stringValue":"1500"}""", Json.Serialize(blank));
        // The casts to object keep 1500 from being converted to a BigNumber first. Equals on an
        // object accepts no other number type, even with the same value.
        Assert.False(plain.Equals((object)new BigInteger(1500)));
        Assert.False(plain.Equals((object)1500));
    }

    [Fact]
    public void FitsInFloat_is_true_strictly_below_the_largest_float()
    {
        // The comparison is made on whole numbers, so one below the limit still counts as
        // different, a gap that float itself could not represent.
        Assert.True(new BigNumber(BigNumber.MAX_FLOAT - 1).FitsInFloat);
        Assert.False(new BigNumber(BigNumber.MAX_FLOAT).FitsInFloat);
        Assert.Equal(new BigInteger(float.MaxValue), BigNumber.MAX_FLOAT);
    }

    [Fact]
    public void Writing_a_value_keeps_the_text_until_it_is_serialized()
    {
        var amount = new BigNumber("10");
        amount.Value = 25;
        // Setting Value leaves the text stale on purpose of this rule: stringValue is brought up
        // to date by serializing, so current amounts must be read from Value.
        Assert.Equal("10", amount.stringValue);
        Assert.Equal(new BigInteger(25), amount.Value);
        Assert.Equal("""{"stringValue":"25"}""", Json.Serialize(amount));
        Assert.Equal("""{"stringValue":"0"}""", Json.Serialize(default(BigNumber)));
        Assert.Equal("""{"stringValue":"123"}""", Json.Serialize(new BigNumber(new BigInteger(123))));
    }

    private static BigInteger Parse(string text) => BigInteger.Parse(text, CultureInfo.InvariantCulture);
}

[Collection("Host")]
public sealed class BigNumberParsingTests
{
    [Fact]
    public void Default_amount_reads_as_zero_and_then_has_the_text_zero()
    {
        var amount = default(BigNumber);
        // Value is read first, and the text "0" is checked after that read.
        Assert.Equal(BigInteger.Zero, amount.Value);
        Assert.Equal("0", amount.stringValue);
    }

    /// <summary>
    /// Null and empty text count as zero, not as an error, unlike the bad texts in the next test.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_text_holds_zero_without_a_log(string? text)
    {
        using var log = new LogScope();
        var amount = new BigNumber(text!);
        Assert.Equal(BigInteger.Zero, amount.Value);
        Assert.Equal("0", amount.stringValue);
        Assert.Empty(log.Sink.Entries);
    }

    /// <summary>
    /// Only whole numbers are accepted: a fraction, an exponent or a thousands separator makes the
    /// entire text invalid, and nothing is kept of its leading digits.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("1.5")]
    [InlineData("1e5")]
    [InlineData("1,000")]
    public void Bad_text_logs_the_parse_error_and_holds_zero(string text)
    {
        using var log = new LogScope();
        var amount = new BigNumber(text);
        Assert.Equal(BigInteger.Zero, amount.Value);
        Assert.Equal("0", amount.stringValue);
        Assert.True(log.Sink.Contains(LogLevel.Error, "Cannot parse big int " + text));
    }

    [Fact]
    public void Bad_text_read_from_a_save_logs_on_first_read_and_writes_zero_next_time()
    {
        using var log = new LogScope();
        var amount = Json.Deserialize<BigNumber>("""{"stringValue":"oops"}""");
        // Deserializing stores the text without parsing it, so the error appears at the first read
        // of Value. The bad text then stays in stringValue until the next save, whereas the
        // constructor case above ends with "0".
        Assert.Empty(log.Sink.Entries);
        Assert.Equal(BigInteger.Zero, amount.Value);
        Assert.True(log.Sink.Contains(LogLevel.Error, "Cannot parse big int oops"));
        Assert.Equal("oops", amount.stringValue);
        Assert.Equal("""{"stringValue":"0"}""", Json.Serialize(amount));
    }

    [Fact]
    public void The_data_asset_hook_parses_without_a_log()
    {
        using var log = new LogScope();
        var amount = new BigNumber { stringValue = "bad" };
        // The hook parses quietly, so a bad text becomes zero and the later read of Value has
        // nothing left to log.
        amount.OnAfterDeserialize();
        Assert.Equal(BigInteger.Zero, amount.Value);
        amount = new BigNumber { stringValue = "42" };
        amount.OnAfterDeserialize();
        Assert.Equal(new BigInteger(42), amount.Value);
        Assert.Empty(log.Sink.Entries);
    }
}
