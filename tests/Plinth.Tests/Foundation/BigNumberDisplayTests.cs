/*
 * Checks how BigInteger amounts are shortened to a few digits, a comma and a group suffix, and how
 * those texts are remembered between calls. Worked values sit in the theories, while CutFromText
 * builds the expected text a second way, from the full decimal string, so sweeps over thousands of
 * digits have something to be compared with. LruMemo and DirectMemo are also driven directly at
 * tiny capacities, where a single extra key shows which entry gives way. Several tests ask for the
 * same amount repeatedly, because a remembered text must equal a freshly computed one.
 */
using System.Globalization;
using System.Numerics;
using Plinth.Core;

namespace Plinth.Tests.Foundation;

public sealed class BigNumberDisplayTests
{
    /// <summary>
    /// Digits past the first decimal are cut, not rounded: 1999 gives 1,9K, and 999999 stays 999,9K
    /// instead of becoming 1M. A zero decimal goes together with its comma, so 1099 reads 1K.
    /// Negative amounts are cut by magnitude, so -1500 gives -1,5K.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1K")]
    [InlineData("1050", "1K")]
    [InlineData("1099", "1K")]
    [InlineData("1100", "1,1K")]
    [InlineData("1999", "1,9K")]
    [InlineData("12345", "12,3K")]
    [InlineData("123456", "123,4K")]
    [InlineData("1234567", "1,2M")]
    [InlineData("1000000000", "1B")]
    [InlineData("1000000000000", "1T")]
    [InlineData("1000000000000000", "1ab")]
    [InlineData("1000000000000000000", "1ac")]
    [InlineData("-999", "-999")]
    [InlineData("-1500", "-1,5K")]
    [InlineData("-150000", "-150K")]
    [InlineData("-1234567", "-1,2M")]
    [InlineData("999500", "999,5K")]
    [InlineData("999999", "999,9K")]
    [InlineData("1000000", "1M")]
    [InlineData("-999999", "-999,9K")]
    [InlineData("999999999999999999", "999,9ab")]
    [InlineData("1000000000000000000000", "1ad")]
    public void Short_form_matches_the_worked_values(string amount, string expected)
    {
        Assert.Equal(expected, BigInteger.Parse(amount, CultureInfo.InvariantCulture).ToPrettyString());
        Assert.Equal(expected, new BigNumber(amount).ToString());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("-999")]
    [InlineData("1099")]
    [InlineData("12345")]
    [InlineData("-1234567")]
    [InlineData("1000000000000000000")]
    [InlineData("123456789012345678901234567890123456789012345678901234567890")]
    public void The_short_form_written_into_a_buffer_reads_as_the_string_form(string amount)
    {
        var value = BigInteger.Parse(amount, CultureInfo.InvariantCulture);
        var expected = value.ToPrettyString();
        Span<char> buffer = stackalloc char[BigNumberExtentions.FormattedLength];
        Assert.True(value.TryWritePrettyString(buffer, out var written));
        // The buffer is usually longer than the text, so only the first written characters belong
        // to the result.
        Assert.Equal(expected, buffer[..written].ToString());

        // A buffer one character short takes nothing.
        Assert.False(value.TryWritePrettyString(buffer[..(expected.Length - 1)], out written));
        // The failed call must reset the count, which still holds the length of the successful
        // write above.
        Assert.Equal(0, written);
    }

    [Fact]
    public void Every_amount_shown_fits_the_buffer_size_given_for_it()
    {
        Span<char> buffer = stackalloc char[BigNumberExtentions.FormattedLength];
        // This is a minus sign and 100,000 nines. The head is one digit (100000 % 3 = 1) and the
        // group number is 33334, so the suffix counts 33329 in base 26 and takes four letters,
        // which makes eight characters in all.
        Assert.True((-BigInteger.Pow(10, 100_000) + 1).TryWritePrettyString(buffer, out var written));
        Assert.Equal((-BigInteger.Pow(10, 100_000) + 1).ToPrettyString(), buffer[..written].ToString());
    }

    /// <summary>
    /// Suffix letters are base 26 digits with a as zero, counted from group 5. 10^90 has 91 digits,
    /// so it is in group 31, and 31 - 5 = 26 gives ba. 10^2040 is in group 681, and 676 = 26 * 26
    /// needs a third letter: baa.
    /// </summary>
    [Theory]
    [InlineData(89, "100az")]
    [InlineData(90, "1ba")]
    [InlineData(93, "1bb")]
    [InlineData(168, "1ca")]
    [InlineData(2037, "1zz")]
    [InlineData(2040, "1baa")]
    [InlineData(2043, "1bab")]
    public void Suffixes_run_through_two_letters_and_then_keep_counting(int exponent, string expected) =>
        Assert.Equal(expected, BigInteger.Pow(10, exponent).ToPrettyString());

    [Fact]
    public void Suffixes_never_repeat_and_never_leave_the_lower_case_letters()
    {
        var seen = new HashSet<string>();
        // 10^15 is the first power with a letter suffix (group 6, ab). Multiplying by 1000 moves
        // up one group and keeps the head at a single 1, so cutting one character leaves just the
        // suffix.
        var value = BigInteger.Pow(10, 15);
        for (var groups = 6; groups < 3000; groups++, value *= 1000)
        {
            var suffix = value.ToPrettyString()[1..];
            Assert.True(suffix.Length >= 2 && suffix.All(c => c is >= 'a' and <= 'z'), suffix);
            Assert.True(seen.Add(suffix), suffix);
        }
    }

    [Fact]
    public void Short_form_agrees_with_the_form_cut_from_the_full_decimal_text()
    {
        // The fixed seed gives the same amounts on each run, so a failure can be repeated.
        var random = new Random(7);
        var values = new List<BigInteger>();
        for (var digits = 1; digits <= 420; digits++)
        {
            var power = BigInteger.Pow(10, digits);
            // These lie on both sides of points where the digit count or a shown digit changes.
            // With power = 1000, power * 2 - 1 is 1999 and must show 1,9K, although the next
            // amount shows 2K.
            values.AddRange([power - 1, power, power + 1, power * 2 - 1, (power * 1235) - 1, power * 1234, (power * 1234) + 1]);
            var bytes = new byte[(digits / 2) + 1];
            random.NextBytes(bytes);
            // The byte constructor reads two's complement, so about half of the random values come
            // out negative. CutFromText is given the negated value separately below, hence the
            // magnitude here.
            values.Add(BigInteger.Abs(new BigInteger(bytes)));
        }

        values.AddRange([ulong.MaxValue, (BigInteger)ulong.MaxValue + 1, long.MaxValue]);

        // Amounts past the double range, past the powers of ten kept, and past the stack copy of their bytes.
        foreach (var digits in new[] { 302, 1000, 2047, 2048, 2500, 3000 })
        {
            var power = BigInteger.Pow(10, digits);
            values.AddRange([power - 1, power, (power * 9999) - 1, (power * 9999) + 1, power * 5]);
        }

        foreach (var value in values)
        {
            // Twice: the second time an amount's text may come from what its approximation showed the first time.
            Assert.Equal(CutFromText(value, 1, false), value.ToPrettyString());
            Assert.Equal(CutFromText(value, 1, false), value.ToPrettyString());
            Assert.Equal(CutFromText(value, 1, true), value.ToFracturedPrettyString());
            Assert.Equal(CutFromText(-value, 1, false), (-value).ToPrettyString());
            var length = value.ToString(CultureInfo.InvariantCulture).Length;
            if (length > 3)
            {
                // Counts the digits after the head, the most that ToPrettyFracturedString accepts:
                // 1234567 has head 1 and six digits left. Larger requests are filtered out because
                // they throw.
                var afterHead = length - (length % 3 == 0 ? 3 : length % 3);
                foreach (var digits in new[] { 0, 2, 5, 17, 30 }.Where(d => d <= afterHead))
                {
                    Assert.Equal(CutFromText(value, digits, false), value.ToPrettyFracturedString(digits));
                }
            }
        }
    }

    /// <summary>
    /// Unlike the short form, this one keeps a zero decimal, so 1000 gives 1,0K. Amounts below 1000
    /// have no suffix and get no decimal either.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1,0K")]
    [InlineData("1000000000000000", "1,0ab")]
    [InlineData("1999", "1,9K")]
    public void Fractured_form_always_shows_one_digit(string amount, string expected) =>
        Assert.Equal(expected, BigInteger.Parse(amount, CultureInfo.InvariantCulture).ToFracturedPrettyString());

    /// <summary>
    /// The decimals are dropped only when they are all zero: 1000000 gives 1M, but 1500000 keeps
    /// its trailing zero as 1,50M.
    /// </summary>
    [Theory]
    [InlineData("1050000", 2, "1,05M")]
    [InlineData("1500000", 2, "1,50M")]
    [InlineData("1000000", 2, "1M")]
    [InlineData("1234567", 3, "1,234M")]
    [InlineData("1234567", 6, "1,234567M")]
    [InlineData("123456789012345678901234567890", 25, "123,4567890123456789012345678af")]
    public void Digit_count_form_keeps_the_digits_as_they_stand(string amount, int digits, string expected) =>
        Assert.Equal(expected, BigInteger.Parse(amount, CultureInfo.InvariantCulture).ToPrettyFracturedString(digits));

    /// <summary>
    /// 1234567 has six digits after its head, so six is the last accepted count and seven throws.
    /// </summary>
    [Fact]
    public void Digit_count_form_refuses_more_digits_than_the_amount_has() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new BigInteger(1234567).ToPrettyFracturedString(7));

    [Fact]
    public void Each_form_has_its_own_memo()
    {
        // One amount is asked for in alternating forms, so a memo shared between forms would
        // return 1K where 1,0K is due.
        var value = new BigInteger(1000);
        Assert.Equal("1K", value.ToPrettyString());
        Assert.Equal("1,0K", value.ToFracturedPrettyString());
        Assert.Equal("1K", value.ToPrettyString());
        Assert.Equal("1,0K", value.ToFracturedPrettyString());
        Assert.Equal("1K", value.ToPrettyFracturedString(3));
    }

    [Fact]
    public void Amount_texts_use_a_comma_whatever_the_culture()
    {
        foreach (var culture in new[] { "en-US", "de-DE", "fr-FR", "ar-SA" })
        {
            using var scope = new CultureScope(culture);
            Assert.Equal("1,1K", new BigInteger(1100).ToPrettyString());
            Assert.Equal("-2,5M", new BigInteger(-2500000).ToPrettyString());
            // An amount below 1000 has no comma, so this case covers the minus sign, which
            // culture-aware formatting would take from the current culture.
            Assert.Equal("-5", new BigNumber(-5).ToString());
        }
    }

    [Fact]
    public void Memo_forgets_the_least_recently_used_entry_once_full()
    {
        var memo = new LruMemo<int, string>(2);
        memo.Set(1, "a");
        memo.Set(2, "b");
        // Reading key 1 makes it the most recently used, which leaves key 2 to be dropped when key
        // 3 exceeds the capacity of two.
        Assert.True(memo.TryGet(1, out _));
        memo.Set(3, "c");
        Assert.False(memo.TryGet(2, out _));
        Assert.True(memo.TryGet(1, out var one) && one == "a");
        Assert.True(memo.TryGet(3, out var three) && three == "c");
        Assert.Equal(2, memo.Count);
    }

    [Fact]
    public void Direct_memo_keeps_a_key_from_its_second_miss_and_a_key_missed_once_costs_no_entry()
    {
        // A miss hands out the key's hash, and Set takes it back. The first Set for a key only
        // notes it, so the next TryGet still misses; the second Set stores the value.
        var memo = new DirectMemo<int, string>(8);

        Assert.False(memo.TryGet(5, out _, out var hash));
        memo.Set(5, hash, "five");
        Assert.False(memo.TryGet(5, out _, out hash));
        memo.Set(5, hash, "five");
        Assert.True(memo.TryGet(5, out var five, out _) && five == "five");

        // With one slot every key shares it: a key passing through once leaves the kept one, a repeated one replaces it.
        var single = new DirectMemo<int, string>(1);
        foreach (var key in new[] { 1, 1 })
        {
            single.TryGet(key, out _, out hash);
            single.Set(key, hash, "one");
        }

        single.TryGet(2, out _, out hash);
        single.Set(2, hash, "two");
        // This lookup discards its hash, so the variable still holds the one from key 2's miss,
        // which the next Set needs.
        Assert.True(single.TryGet(1, out var one, out _) && one == "one");
        single.Set(2, hash, "two");
        Assert.True(single.TryGet(2, out var two, out _) && two == "two");
        Assert.False(single.TryGet(1, out _, out _));
    }

    [Fact]
    public void Showing_many_distinct_amounts_keeps_their_texts_right()
    {
        // Far more amounts than the memo holds: evicted ones must be recomputed, never mixed up.
        for (var i = 0; i < BigNumberExtentions.MemoCapacity * 3; i++)
        {
            // Steps of 100 give neighbouring amounts below a million different texts (1K, 1,1K,
            // 1,2K), so a text taken from the wrong entry is noticed.
            var value = new BigInteger(1000 + (i * 100));
            Assert.Equal(CutFromText(value, 1, false), value.ToPrettyString());
        }
    }

    [Fact]
    public void Texts_remembered_for_one_form_are_never_given_for_another()
    {
        // Amounts sharing their leading digits, in every form and sign, each asked often enough to be remembered.
        var amounts = new[] { BigInteger.Parse("123456"), BigInteger.Parse("123456789"), BigInteger.Parse("123000"), BigInteger.Parse("-123456") };
        // 123456 and 123456789 both begin 123,4 but end in K and M, and 123000 reads 123K or
        // 123,0K depending on the form, so any mix-up changes the text.
        for (var round = 0; round < 3; round++)
        {
            foreach (var value in amounts)
            {
                Assert.Equal(CutFromText(value, 1, false), value.ToPrettyString());
                Assert.Equal(CutFromText(value, 1, true), value.ToFracturedPrettyString());
                Assert.Equal(CutFromText(value, 2, false), value.ToPrettyFracturedString(2));
            }
        }
    }

    [Fact]
    public void A_changing_amount_keeps_its_text_until_its_shown_digits_change()
    {
        // Remembered from its second showing, as a counter redrawn every frame shows it.
        var value = BigInteger.Parse("4567000") * BigInteger.Pow(10, 290);
        // The result is ignored because this call only serves as the first showing; the next one
        // returns the text that is kept.
        value.ToPrettyString();
        var shown = value.ToPrettyString();
        for (var i = 0; i < 5; i++)
        {
            value += 7;
            // Same compares references, so an equal but newly built string fails. Adding 7 to a
            // 297-digit amount cannot reach its first four digits, the ones shown.
            Assert.Same(shown, value.ToPrettyString());
        }

        // This raises the second digit, so the shown digits go from 456,7 to 466,7 and the
        // remembered text no longer applies.
        value += BigInteger.Pow(10, 295);
        Assert.Equal(CutFromText(value, 1, false), value.ToPrettyString());
    }

    // The form as the display rules state it, cut from the full decimal text of the magnitude.
    private static string CutFromText(BigInteger value, int afterComma, bool alwaysShow)
    {
        var sign = value.Sign < 0 ? "-" : string.Empty;
        var s = BigInteger.Abs(value).ToString(CultureInfo.InvariantCulture);
        // Up to three digits are returned whole, whatever afterComma and alwaysShow say.
        if (s.Length <= 3)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        // Counts three-digit groups, with a partly filled first one included: 1234567 has 7
        // digits, (7 + 2) / 3 = 3 groups, suffix M and a head of one digit.
        var groups = (s.Length + 2) / 3;
        var head = s.Length % 3 == 0 ? 3 : s.Length % 3;
        // More than three digits leave at least three after the head, so one or two decimals
        // always fit here. Substring throws for a count beyond the digits left.
        var fraction = s.Substring(head, afterComma);
        string suffix;
        if (groups <= 5)
        {
            suffix = new[] { "", "", "K", "M", "B", "T" }[groups];
        }
        else
        {
            // Group 6 gives 1, so the letters start at ab, not aa. The loop puts the lowest letter
            // down first and runs at least twice, which pads 1 (b) to ab.
            var rest = groups - 5;
            suffix = string.Empty;
            do
            {
                suffix = (char)('a' + (rest % 26)) + suffix;
                rest /= 26;
            }
            while (rest > 0 || suffix.Length < 2);
        }

        var show = alwaysShow || fraction.Any(c => c != '0');
        return show ? $"{sign}{s[..head]},{fraction}{suffix}" : $"{sign}{s[..head]}{suffix}";
    }
}
