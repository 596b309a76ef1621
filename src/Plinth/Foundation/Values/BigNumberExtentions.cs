using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plinth.Core;

/// <summary>
/// Display, leaderboard and scaling forms of amounts. The display forms are built from the magnitude (its decimal
/// length and its leading digits), never from the full decimal text, because amount widgets redraw often and
/// amounts reach hundreds of digits.
/// </summary>
public static class BigNumberExtentions
{
    /// <summary>Entries kept per display memo before the least recently shown amount is forgotten.</summary>
    internal const int MemoCapacity = 4096;

    private const int SmallAmountLimit = 10000;
    private const int CachedPowersOfTen = 2048;
    private const double Log10Of2 = 0.30102999566398119521;

    private static readonly ulong[] UlongPowersOfTen = MakeUlongPowersOfTen();
    private static readonly StrongBox<BigInteger>?[] PowersOfTen = new StrongBox<BigInteger>?[CachedPowersOfTen];

    private static readonly LruMemo<BigInteger, string> PrettyMemo = new(MemoCapacity);
    private static readonly LruMemo<BigInteger, string> FracturedMemo = new(MemoCapacity);
    private static readonly LruMemo<(BigInteger Value, int Digits), string> DigitsMemo = new(MemoCapacity);

    /// <summary>Short form with thousands suffixes: 1,2K, 15M, 3ab. The digit after the comma is cut, and shown only when not 0.</summary>
    public static string ToPrettyString(this BigInteger value)
    {
        if (PrettyMemo.TryGet(value, out var memo))
        {
            return memo;
        }

        var text = Format(value, 1, alwaysShowFraction: false, out var isShort);
        if (!isShort)
        {
            PrettyMemo.Set(value, text);
        }

        return text;
    }

    /// <summary>Short form that always shows one digit after the comma: 1,0K.</summary>
    public static string ToFracturedPrettyString(this BigInteger value)
    {
        if (FracturedMemo.TryGet(value, out var memo))
        {
            return memo;
        }

        var text = Format(value, 1, alwaysShowFraction: true, out _);
        FracturedMemo.Set(value, text);
        return text;
    }

    /// <summary>Short form with <paramref name="symbolsAfterComa"/> digits after the comma, dropped when they are all 0.</summary>
    public static string ToPrettyFracturedString(this BigInteger value, int symbolsAfterComa)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(symbolsAfterComa);
        if (DigitsMemo.TryGet((value, symbolsAfterComa), out var memo))
        {
            return memo;
        }

        var text = Format(value, symbolsAfterComa, alwaysShowFraction: false, out _);
        DigitsMemo.Set((value, symbolsAfterComa), text);
        return text;
    }

    /// <summary>
    /// Leaderboard code: the count of digits past the first <paramref name="presicionDigitsCount"/>, followed by those
    /// digits (1234567 gives 4123 with 3). Amounts shorter than the precision are their own code; 0 when the code does not fit.
    /// </summary>
    public static int ToCompressedInt(this BigInteger number, int presicionDigitsCount)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (text.Length < presicionDigitsCount)
        {
            return (int)number;
        }

        var code = string.Concat(
            (text.Length - presicionDigitsCount).ToString(CultureInfo.InvariantCulture),
            text.AsSpan(0, presicionDigitsCount));
        return int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) ? result : 0;
    }

    /// <summary>
    /// Scales an amount by a single-precision factor. Small amounts are multiplied in float and rounded up; larger
    /// ones move in steps of 1/<paramref name="precision"/> and are truncated.
    /// </summary>
    public static BigInteger MultiplyByFloat(this BigInteger bigInt, float value, int precision)
    {
        if (value == 0f)
        {
            return BigInteger.Zero;
        }

        RequireFinite(value);
        if (bigInt < SmallAmountLimit && bigInt >= int.MinValue)
        {
            var product = (float)(int)bigInt * value;
            if (!float.IsFinite(product))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Scaling {bigInt} by {value} leaves the float range.");
            }

            // The product is converted exactly, so factors that lift it past the 32-bit range stay correct.
            return new BigInteger(MathF.Ceiling(product));
        }

        return bigInt * TruncatedFactor(precision * value, value) / precision;
    }

    /// <summary>Scales an amount by a double-precision factor in steps of 1/<paramref name="precision"/>, truncated.</summary>
    public static BigInteger MultiplyByDouble(this BigInteger bigInt, double value, int precision)
    {
        if (value == 0d)
        {
            return BigInteger.Zero;
        }

        if (!double.IsFinite(value))
        {
            throw new ArgumentException($"The scaling factor must be a finite number, got {value}.", nameof(value));
        }

        return bigInt * new BigInteger(Math.Truncate(precision * value)) / precision;
    }

    /// <summary>Divides an amount by a single-precision factor taken in steps of 1/<paramref name="precision"/>; a factor below one step divides by one step.</summary>
    public static BigInteger DivideByFloat(this BigInteger bigInt, float value, int precision)
    {
        RequireFinite(value);
        var divisor = TruncatedFactor(precision * value, value);
        if (divisor.IsZero)
        {
            divisor = BigInteger.One;
        }

        return bigInt * precision / divisor;
    }

    /// <summary>
    /// The whole part of <paramref name="number"/> raised to <paramref name="power"/>: in float while the running power
    /// stays at most 1000, and exactly (with the base cut to three decimals) once it passes 1000.
    /// </summary>
    public static BigInteger BigNumberPow(float number, long power)
    {
        if (power == 0)
        {
            return BigInteger.One;
        }

        RequireFinite(number);
        if (power < 2)
        {
            return new BigInteger(MathF.Truncate(number));
        }

        // Below 1 in magnitude every running power stays below 1 (or at exactly 1), so the loop can be skipped:
        // the result is known, and a huge power must not cost a huge loop.
        var magnitude = MathF.Abs(number);
        if (magnitude < 1f)
        {
            return BigInteger.Zero;
        }

        if (magnitude == 1f)
        {
            return number > 0f || power % 2 == 0 ? BigInteger.One : BigInteger.MinusOne;
        }

        var x = number;
        for (long i = 1; i < power; i++)
        {
            if (x > 1000f)
            {
                var exponent = checked((int)power);
                return BigInteger.Pow(TruncatedFactor(number * 1000f, number), exponent) / BigInteger.Pow(1000, exponent);
            }

            x *= number;
        }

        return new BigInteger(MathF.Truncate(x));
    }

    internal static BigInteger PowerOfTen(int exponent)
    {
        if (exponent >= CachedPowersOfTen)
        {
            return BigInteger.Pow(10, exponent);
        }

        var box = PowersOfTen[exponent];
        if (box is null)
        {
            box = new StrongBox<BigInteger>(BigInteger.Pow(10, exponent));
            PowersOfTen[exponent] = box;
        }

        return box.Value;
    }

    /// <summary>The count of decimal digits of a positive value.</summary>
    internal static int DecimalLength(BigInteger magnitude)
    {
        if (magnitude <= ulong.MaxValue)
        {
            return DecimalLength((ulong)magnitude);
        }

        // A value of b bits has as many digits as 2^(b-1), or one more.
        var bits = magnitude.GetBitLength();
        var length = (int)((bits - 1) * Log10Of2) + 1;
        return magnitude >= PowerOfTen(length) ? length + 1 : length;
    }

    private static string Format(BigInteger value, int afterComma, bool alwaysShowFraction, out bool isShort)
    {
        var negative = value.Sign < 0;
        var magnitude = negative ? BigInteger.Negate(value) : value;
        var length = magnitude.IsZero ? 1 : DecimalLength(magnitude);
        isShort = length <= 3;
        if (isShort)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        var groups = (length + 2) / 3;
        var headLength = length % 3 == 0 ? 3 : length % 3;
        if (afterComma > length - headLength)
        {
            throw new ArgumentOutOfRangeException(
                nameof(afterComma), afterComma, $"An amount of {length} digits has only {length - headLength} digits after its head.");
        }

        var digits = LeadingDigits(magnitude, length, headLength + afterComma);
        var head = digits.AsSpan(0, headLength);
        var fraction = digits.AsSpan(headLength);
        var showFraction = alwaysShowFraction || fraction.ContainsAnyExcept('0');
        var sign = negative ? "-" : string.Empty;
        var suffix = GetStringModifier(groups);
        return showFraction ? $"{sign}{head},{fraction}{suffix}" : $"{sign}{head}{suffix}";
    }

    private static string LeadingDigits(BigInteger magnitude, int length, int count)
    {
        var cut = length - count;
        if (magnitude <= ulong.MaxValue)
        {
            return ((ulong)magnitude / UlongPowersOfTen[cut]).ToString(CultureInfo.InvariantCulture);
        }

        var lead = magnitude / PowerOfTen(cut);
        return count < 20 ? ((ulong)lead).ToString(CultureInfo.InvariantCulture) : lead.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Suffix for a count of digit groups: K, M, B, T, then two lower-case letters from ab on. Past zz the letters
    /// carry on as a longer base-26 count (baa, bab, ...), so every size of amount has a distinct suffix.
    /// </summary>
    private static string GetStringModifier(int numberOfThousands)
    {
        switch (numberOfThousands)
        {
            case <= 1:
                return string.Empty;
            case 2:
                return "K";
            case 3:
                return "M";
            case 4:
                return "B";
            case 5:
                return "T";
        }

        var rest = numberOfThousands - 5;
        Span<char> letters = stackalloc char[8];
        var start = letters.Length;
        do
        {
            letters[--start] = (char)('a' + (rest % 26));
            rest /= 26;
        }
        while (rest > 0 || letters.Length - start < 2);

        return new string(letters[start..]);
    }

    private static int DecimalLength(ulong value)
    {
        var length = 1;
        while (length < UlongPowersOfTen.Length && value >= UlongPowersOfTen[length])
        {
            length++;
        }

        return length;
    }

    private static BigInteger TruncatedFactor(float scaled, float value)
    {
        if (!float.IsFinite(scaled))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "The scaling factor is too large for the float range.");
        }

        return new BigInteger(MathF.Truncate(scaled));
    }

    private static void RequireFinite(float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"The scaling factor must be a finite number, got {value}.", nameof(value));
        }
    }

    private static ulong[] MakeUlongPowersOfTen()
    {
        var powers = new ulong[20];
        powers[0] = 1;
        for (var i = 1; i < powers.Length; i++)
        {
            powers[i] = powers[i - 1] * 10;
        }

        return powers;
    }
}
