using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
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
    /// <summary>Slots of each display memo: an amount is remembered until another that shares its slot is shown.</summary>
    internal const int MemoCapacity = 4096;

    private const int SmallAmountLimit = 10000;
    private const int SmallTextOffset = 999;

    /// <summary>
    /// Room for any short form: a sign, the head, a comma, the digits after it that a 64-bit integer holds and a
    /// suffix (an amount whose suffix alone filled this could not be kept in memory).
    /// </summary>
    public const int FormattedLength = 64;
    private const int CachedPowersOfTen = 2048;
    private const double Log10Of2 = 0.30102999566398119521;
    private const double Log2Of10 = 3.32192809488736234787;

    // Below this many bits an amount converts to a double directly; above, from its top bits and a scale.
    private const int ScaledFromBits = 1000;

    // Amounts of up to this many bytes (some 2,400 digits) give their top bits from a copy on the stack.
    private const int MaxBytesOnStack = 1024;

    // Relative error allowed between an amount and its double before the exact comparison decides.
    private const double DoubleMargin = 1e-12;

    // A digit estimate closer than this to a whole number is checked exactly; the estimate's own error is far smaller.
    private const double DigitMargin = 1e-6;
    private const int MaxEstimatedDigits = 6;

    private static readonly ulong[] _ulongPowersOfTen = MakeUlongPowersOfTen();
    private static readonly double[] _doublePowersOfTen = MakeDoublePowersOfTen();
    private static readonly StrongBox<BigInteger>?[] _powersOfTen = new StrongBox<BigInteger>?[CachedPowersOfTen];
    private static readonly StrongBox<Approximation>?[] _inversePowersOfTen = new StrongBox<Approximation>?[CachedPowersOfTen];

    private static readonly string?[] _smallTexts = new string?[(2 * SmallTextOffset) + 1];

    // Keyed by what the text shows (sign, leading digits, length, form) rather than by the amount: an amount that
    // changes every frame mostly keeps its text, and then finds it without hashing hundreds of digits or making it again.
    private static readonly DirectMemo<ShownForm, string> _texts = new(MemoCapacity);

    /// <summary>Short form with thousands suffixes: 1,2K, 15M, 3ab. The digit after the comma is cut, and shown only when not 0.</summary>
    public static string ToPrettyString(this BigInteger value) => Text(value, 1, alwaysShowFraction: false);

    /// <summary>
    /// Writes the short form of <see cref="ToPrettyString"/> into <paramref name="destination"/>, for a counter that
    /// shows a changing amount without making a string; false (and nothing written) when it does not fit.
    /// </summary>
    public static bool TryWritePrettyString(this BigInteger value, Span<char> destination, out int charsWritten)
    {
        if (IsShort(value))
        {
            return ((int)value).TryFormat(destination, out charsWritten, provider: CultureInfo.InvariantCulture);
        }

        Span<char> text = stackalloc char[FormattedLength];
        var written = Measure(value, 1, alwaysShowFraction: false, out var form) ? Write(form, text) : int.MaxValue;
        if (written > destination.Length)
        {
            charsWritten = 0;
            return false;
        }

        text[..written].CopyTo(destination);
        charsWritten = written;
        return true;
    }

    /// <summary>Short form that always shows one digit after the comma: 1,0K.</summary>
    public static string ToFracturedPrettyString(this BigInteger value) => Text(value, 1, alwaysShowFraction: true);

    /// <summary>Short form with <paramref name="symbolsAfterComa"/> digits after the comma, dropped when they are all 0.</summary>
    public static string ToPrettyFracturedString(this BigInteger value, int symbolsAfterComa)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(symbolsAfterComa);
        return Text(value, symbolsAfterComa, alwaysShowFraction: false);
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

        // A whole factor (most are 1) scales exactly without the division: no new big integer for 1, one for the rest.
        var factor = TruncatedFactor(precision * value, value);
        if (factor % precision == 0)
        {
            var whole = factor / precision;
            return whole.IsOne ? bigInt : bigInt * whole;
        }

        return bigInt * factor / precision;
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

    /// <summary>The short form computed afresh, without the memo (benchmarks compare it with a full decimal text).</summary>
    internal static string ComputePrettyString(BigInteger value)
    {
        if (IsShort(value))
        {
            return SmallAmountText((int)value);
        }

        Span<char> text = stackalloc char[FormattedLength];
        return Measure(value, 1, alwaysShowFraction: false, out var form) ? new string(text[..Write(form, text)]) : FormatLongFraction(value, 1);
    }

    internal static BigInteger PowerOfTen(int exponent)
    {
        if (exponent >= CachedPowersOfTen)
        {
            return BigInteger.Pow(10, exponent);
        }

        var box = _powersOfTen[exponent];
        if (box is null)
        {
            box = new StrongBox<BigInteger>(BigInteger.Pow(10, exponent));
            _powersOfTen[exponent] = box;
        }

        return box.Value;
    }

    /// <summary>The count of decimal digits of a positive value.</summary>
    internal static int DecimalLength(BigInteger magnitude)
    {
        var bits = magnitude.GetBitLength();
        var estimated = true;
        return bits <= 64 ? DecimalLength((ulong)magnitude) : DecimalLength(magnitude, bits, Approximate(magnitude, bits), ref estimated);
    }

    /// <summary>
    /// The count of decimal digits of a positive value of more than 64 bits; <paramref name="estimated"/> is cleared
    /// when the approximation could not decide it.
    /// </summary>
    private static int DecimalLength(BigInteger magnitude, long bits, in Approximation approximation, ref bool estimated)
    {
        // A value of b bits has as many digits as 2^(b-1), or one more: one more when it reaches 10^length.
        var length = (int)((bits - 1) * Log10Of2) + 1;
        var ratio = approximation.Over(length);
        if (ratio >= 1 + DoubleMargin)
        {
            return length + 1;
        }

        if (ratio <= 1 - DoubleMargin)
        {
            return length;
        }

        estimated = false;
        return magnitude >= PowerOfTen(length) ? length + 1 : length;
    }

    private static string Text(BigInteger value, int afterComma, bool alwaysShowFraction)
    {
        if (IsShort(value))
        {
            return SmallAmountText((int)value);
        }

        var negative = value.Sign < 0;
        var magnitude = negative ? BigInteger.Negate(value) : value;
        var bits = magnitude.GetBitLength();
        var approximation = bits <= 64 ? default : Approximate(magnitude, bits);
        var shape = ShownByApproximation.Shape(bits, afterComma, alwaysShowFraction, negative);
        if (bits > 64 && ShownByApproximation.TryGet(approximation, shape, out var known))
        {
            return known;
        }

        if (!Measure(magnitude, bits, approximation, negative, afterComma, alwaysShowFraction, out var form, out var estimated))
        {
            return FormatLongFraction(value, afterComma);
        }

        if (!_texts.TryGet(form, out var text, out var hash))
        {
            Span<char> buffer = stackalloc char[FormattedLength];
            text = new string(buffer[..Write(form, buffer)]);
            _texts.Set(form, hash, text);
        }

        if (estimated)
        {
            ShownByApproximation.Set(approximation, shape, text);
        }

        return text;
    }

    /// <inheritdoc cref="Measure(BigInteger, long, in Approximation, bool, int, bool, out ShownForm, out bool)"/>
    private static bool Measure(BigInteger value, int afterComma, bool alwaysShowFraction, out ShownForm form)
    {
        var negative = value.Sign < 0;
        var magnitude = negative ? BigInteger.Negate(value) : value;
        var bits = magnitude.GetBitLength();
        return Measure(magnitude, bits, bits <= 64 ? default : Approximate(magnitude, bits), negative, afterComma, alwaysShowFraction, out form, out _);
    }

    /// <summary>
    /// What the form of an amount of 1000 or more either way shows; false when its digits after the comma are more
    /// than a 64-bit integer holds (those take the decimal text). <paramref name="estimated"/> tells whether the
    /// approximation alone decided it, so that every amount of the same size and approximation shows the same.
    /// </summary>
    private static bool Measure(
        BigInteger magnitude, long bits, in Approximation approximation, bool negative, int afterComma, bool alwaysShowFraction, out ShownForm form, out bool estimated)
    {
        // Amounts of a 64-bit size are cut in integer arithmetic; larger ones from their approximation where that is exact enough.
        var small = bits <= 64;
        estimated = !small;
        var length = small ? DecimalLength((ulong)magnitude) : DecimalLength(magnitude, bits, approximation, ref estimated);
        var headLength = length % 3 == 0 ? 3 : length % 3;
        if (afterComma > length - headLength)
        {
            throw new ArgumentOutOfRangeException(
                nameof(afterComma), afterComma, $"An amount of {length} digits has only {length - headLength} digits after its head.");
        }

        var count = headLength + afterComma;
        if (count >= _ulongPowersOfTen.Length)
        {
            form = default;
            estimated = false;
            return false;
        }

        var lead = small ? (ulong)magnitude / _ulongPowersOfTen[length - count] : LeadingDigits(magnitude, approximation, length, count, ref estimated);
        form = new ShownForm(lead, length, afterComma, alwaysShowFraction, negative);
        return true;
    }

    private static int Write(in ShownForm form, Span<char> text)
    {
        var scale = _ulongPowersOfTen[form.AfterComma];
        var fraction = form.Lead % scale;
        var written = 0;
        if (form.Negative)
        {
            text[written++] = '-';
        }

        written += WriteDigits(form.Lead / scale, 0, text[written..]);
        if ((form.AlwaysShowFraction && form.AfterComma > 0) || fraction != 0)
        {
            text[written++] = ',';
            written += WriteDigits(fraction, form.AfterComma, text[written..]);
        }

        written += GetStringModifier((form.Length + 2) / 3, text[written..]);
        return written;
    }

    private static bool IsShort(BigInteger value) => value > -1000 && value < 1000;

    /// <summary>The text of an amount under 1000 either way, made once: blobs and counters show these many times a second.</summary>
    private static string SmallAmountText(int value)
    {
        var index = value + SmallTextOffset;
        var text = Volatile.Read(ref _smallTexts[index]);
        if (text == null)
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            Volatile.Write(ref _smallTexts[index], text);
        }

        return text;
    }

    // Digit-count forms with more digits than a 64-bit integer holds take them from the decimal text.
    private static string FormatLongFraction(BigInteger value, int afterComma)
    {
        var negative = value.Sign < 0;
        var magnitude = negative ? BigInteger.Negate(value) : value;
        var length = DecimalLength(magnitude);
        var headLength = length % 3 == 0 ? 3 : length % 3;
        var digits = (magnitude / PowerOfTen(length - headLength - afterComma)).ToString(CultureInfo.InvariantCulture);
        Span<char> suffix = stackalloc char[8];
        var suffixLength = GetStringModifier((length + 2) / 3, suffix);
        var fraction = digits.AsSpan(headLength);
        var sign = negative ? "-" : string.Empty;
        return fraction.ContainsAnyExcept('0')
            ? $"{sign}{digits.AsSpan(0, headLength)},{fraction}{suffix[..suffixLength]}"
            : $"{sign}{digits.AsSpan(0, headLength)}{suffix[..suffixLength]}";
    }

    /// <summary>
    /// The first <paramref name="count"/> decimal digits of a positive value of more than 64 bits and <paramref name="length"/>
    /// digits; <paramref name="estimated"/> is cleared when the approximation could not decide them.
    /// </summary>
    private static ulong LeadingDigits(BigInteger magnitude, in Approximation approximation, int length, int count, ref bool estimated)
    {
        var cut = length - count;

        // The float estimate is exact enough for a few digits unless it lies next to a whole number (amounts
        // like 1000...0 do); then the big-integer quotient decides.
        if (count <= MaxEstimatedDigits)
        {
            var estimate = approximation.Over(cut);
            var whole = Math.Floor(estimate);
            if (estimate - whole > DigitMargin && whole + 1 - estimate > DigitMargin)
            {
                return (ulong)whole;
            }
        }

        estimated = false;
        return (ulong)(magnitude / PowerOfTen(cut));
    }

    /// <summary>
    /// A positive value of <paramref name="bits"/> bits as a double, scaled by a power of two past the double range:
    /// from its top 64 bits, which the bytes of the value give without dividing or shifting it.
    /// </summary>
    private static Approximation Approximate(BigInteger magnitude, long bits)
    {
        if (bits < ScaledFromBits)
        {
            return new Approximation((double)magnitude, 0);
        }

        var length = (int)((bits + 7) / 8);
        if (length > MaxBytesOnStack)
        {
            var shift = (int)(bits - 64);
            return new Approximation((double)(ulong)(magnitude >> shift), shift);
        }

        Span<byte> bytes = stackalloc byte[length];
        magnitude.TryWriteBytes(bytes, out var written, isUnsigned: true, isBigEndian: true);
        return new Approximation(BinaryPrimitives.ReadUInt64BigEndian(bytes), (written - 8) * 8);
    }

    /// <summary>10^-<paramref name="exponent"/> as a double and a power of two, made once per exponent.</summary>
    private static Approximation InversePowerOfTen(int exponent)
    {
        var box = Volatile.Read(ref _inversePowersOfTen[exponent]);
        if (box is null)
        {
            // 2^shift / 10^exponent has 65 bits: the double keeps all the precision it can hold.
            var shift = 64 + (int)Math.Ceiling(exponent * Log2Of10);
            box = new StrongBox<Approximation>(new Approximation((double)((BigInteger.One << shift) / PowerOfTen(exponent)), -shift));
            Volatile.Write(ref _inversePowersOfTen[exponent], box);
        }

        return box.Value;
    }

    /// <summary>Writes the digits of a value, left-padded with zeros to at least <paramref name="minimumLength"/>.</summary>
    private static int WriteDigits(ulong value, int minimumLength, Span<char> destination)
    {
        var length = Math.Max(DecimalLength(value), minimumLength);
        for (var i = length - 1; i >= 0; i--)
        {
            destination[i] = (char)('0' + (int)(value % 10));
            value /= 10;
        }

        return length;
    }

    /// <summary>
    /// Suffix for a count of digit groups: K, M, B, T, then two lower-case letters from ab on. Past zz the letters
    /// carry on as a longer base-26 count (baa, bab, ...), so every size of amount has a distinct suffix.
    /// </summary>
    private static int GetStringModifier(int numberOfThousands, Span<char> destination)
    {
        switch (numberOfThousands)
        {
            case <= 1:
                return 0;
            case <= 5:
                destination[0] = "KMBT"[numberOfThousands - 2];
                return 1;
        }

        var rest = numberOfThousands - 5;
        var letters = 2;
        for (var span = 26L * 26; rest >= span; span *= 26)
        {
            letters++;
        }

        for (var i = letters - 1; i >= 0; i--)
        {
            destination[i] = (char)('a' + (rest % 26));
            rest /= 26;
        }

        return letters;
    }

    private static int DecimalLength(ulong value)
    {
        var length = 1;
        while (length < _ulongPowersOfTen.Length && value >= _ulongPowersOfTen[length])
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

    // Parsed, so each is the double nearest to its power of ten.
    private static double[] MakeDoublePowersOfTen() =>
        Enumerable.Range(0, 301).Select(e => double.Parse("1e" + e.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)).ToArray();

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

    /// <summary>
    /// A positive value as <see cref="Mantissa"/> times two to the <see cref="Scale"/>, to within a few parts in 10^16:
    /// the double itself below 1000 bits, and its top 64 bits with their scale above.
    /// </summary>
    private readonly record struct Approximation(double Mantissa, int Scale)
    {
        /// <summary>The value divided by 10^<paramref name="exponent"/>; not a number where no estimate is kept for it.</summary>
        public double Over(int exponent)
        {
            if (Scale == 0 && exponent < _doublePowersOfTen.Length)
            {
                return Mantissa / _doublePowersOfTen[exponent];
            }

            if (exponent >= CachedPowersOfTen)
            {
                return double.NaN;
            }

            // Both factors are brought near 1 first: a double of a thousand bits times 2^64 would leave the range.
            var inverse = InversePowerOfTen(exponent);
            var own = Math.ILogB(Mantissa);
            return Math.ScaleB(Math.ScaleB(Mantissa, -own) * inverse.Mantissa, own + Scale + inverse.Scale);
        }
    }

    /// <summary>
    /// The texts a thread showed last for amounts whose approximation alone decided them, by that approximation and the
    /// amount's size and form. Every amount with the same ones shows the same text, so an amount that changes only
    /// below the precision of its approximation (a large counter that moves by little) finds its text without
    /// measuring its digits or hashing its form again. Per thread, so an entry is never read half-written.
    /// </summary>
    private static class ShownByApproximation
    {
        private const int Slots = 256;

        [ThreadStatic]
        private static Entry[]? _entries;

        /// <summary>The size and form in one key; forms with more digits after the comma than a key holds are never kept.</summary>
        public static long Shape(long bits, int afterComma, bool alwaysShowFraction, bool negative) =>
            (uint)afterComma > 63 ? -1 : (bits << 8) | ((long)afterComma << 2) | (alwaysShowFraction ? 2L : 0L) | (negative ? 1L : 0L);

        public static bool TryGet(in Approximation approximation, long shape, [NotNullWhen(true)] out string? text)
        {
            var entries = _entries;
            if (entries != null && shape >= 0)
            {
                var mantissa = BitConverter.DoubleToInt64Bits(approximation.Mantissa);
                ref readonly var entry = ref entries[Slot(mantissa, shape)];
                if (entry.Mantissa == mantissa && entry.Shape == shape && entry.Scale == approximation.Scale && entry.Text != null)
                {
                    text = entry.Text;
                    return true;
                }
            }

            text = null;
            return false;
        }

        public static void Set(in Approximation approximation, long shape, string text)
        {
            if (shape < 0)
            {
                return;
            }

            var mantissa = BitConverter.DoubleToInt64Bits(approximation.Mantissa);
            (_entries ??= new Entry[Slots])[Slot(mantissa, shape)] = new Entry(mantissa, approximation.Scale, shape, text);
        }

        private static int Slot(long mantissa, long shape) => (int)((ulong)((mantissa ^ (mantissa >> 29) ^ shape) * unchecked((long)0x9E3779B97F4A7C15)) >> 56);

        private readonly record struct Entry(long Mantissa, int Scale, long Shape, string? Text);
    }

    /// <summary>Everything a short form's text is made of: the leading digits (head and fraction) and the length.</summary>
    private readonly record struct ShownForm(ulong Lead, int Length, int AfterComma, bool AlwaysShowFraction, bool Negative);
}
