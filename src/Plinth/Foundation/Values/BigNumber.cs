using System.Globalization;
using System.Numerics;
using System.Runtime.Serialization;
using Engine;

namespace Plinth.Core;

/// <summary>
/// An exact amount of any size. It carries its decimal text (what saves and data assets store) and the parsed
/// integer (what arithmetic uses); the text is brought up to date from the integer only when it is written.
/// </summary>
public struct BigNumber : IEquatable<BigNumber>
{
    /// <summary>The largest finite single-precision float as an exact integer.</summary>
    public static readonly BigInteger MAX_FLOAT = new(float.MaxValue);

    /// <summary>
    /// The most digits an amount read from a save, a cloud copy or downloaded content may have; a longer text is
    /// refused (one logged line) and reads as the field's default. The richest amount the shipped content names has 19
    /// digits, and play multiplies amounts by prestige, boosters and time, which adds tens of digits, not hundreds: a
    /// thousand is far above anything a game reaches. It also keeps a hostile text cheap: parsing, formatting and
    /// adding amounts of a thousand digits take microseconds, where a million digits take seconds for each parse or
    /// text, and the game makes texts and sums of its amounts at every save and frame.
    /// </summary>
    public const int MaxDigits = 1000;

    /// <summary>The longest text of an amount that is read: <see cref="MaxDigits"/> and a sign.</summary>
    internal const int MaxTextLength = MaxDigits + 1;

    private const int HashOffset = 0x2F1B_6C5D;

    /// <summary>Decimal text: digits with an optional leading "-". Authoritative while nothing is parsed.</summary>
    public string stringValue;

    private BigInteger? bigValue;

    public BigNumber(string numberString)
    {
        stringValue = string.IsNullOrEmpty(numberString) ? "0" : numberString;
        if (TryParse(stringValue, out var parsed))
        {
            bigValue = parsed;
        }
        else
        {
            LogParseError(stringValue);
            stringValue = "0";
            bigValue = BigInteger.Zero;
        }
    }

    public BigNumber(BigInteger number)
    {
        stringValue = null!;
        bigValue = number;
    }

    public BigNumber(int number)
        : this(new BigInteger(number))
    {
    }

    public BigInteger Value
    {
        get
        {
            if (bigValue is { } cached)
            {
                return cached;
            }

            if (string.IsNullOrEmpty(stringValue))
            {
                stringValue = "0";
                bigValue = BigInteger.Zero;
                return BigInteger.Zero;
            }

            if (!TryParse(stringValue, out var parsed))
            {
                // The bad text stays until the next write replaces it with "0".
                LogParseError(stringValue);
                parsed = BigInteger.Zero;
            }

            bigValue = parsed;
            return parsed;
        }

        set
        {
            if (bigValue is { } cached && cached == value)
            {
                return;
            }

            bigValue = value;
        }
    }

    /// <summary>True when the amount is below the largest float, so it may be turned into one.</summary>
    public bool FitsInFloat => Value < MAX_FLOAT;

    public static implicit operator BigNumber(int number) => new(number);

    public static implicit operator BigNumber(uint number) => new(new BigInteger(number));

    public static implicit operator BigNumber(BigInteger number) => new(number);

    public static implicit operator BigNumber(string numberString) => new(numberString);

    public static BigNumber operator +(BigNumber a, BigNumber b) => new(a.Value + b.Value);

    public static BigNumber operator +(BigNumber a, BigInteger b) => new(a.Value + b);

    public static BigNumber operator -(BigNumber a, BigNumber b) => new(a.Value - b.Value);

    public static BigNumber operator -(BigNumber a, BigInteger b) => new(a.Value - b);

    public static BigNumber operator *(BigNumber a, BigInteger b) => new(a.Value * b);

    public static BigNumber operator /(BigNumber a, BigInteger b) => new(a.Value / b);

    public static bool operator >(BigNumber a, BigNumber b) => a.Value > b.Value;

    public static bool operator <(BigNumber a, BigNumber b) => a.Value < b.Value;

    public static bool operator >=(BigNumber a, BigNumber b) => a.Value >= b.Value;

    public static bool operator <=(BigNumber a, BigNumber b) => a.Value <= b.Value;

    public static bool operator ==(BigNumber a, BigNumber b) => a.Value == b.Value;

    public static bool operator !=(BigNumber a, BigNumber b) => a.Value != b.Value;

    /// <summary>Decodes a leaderboard code made by <see cref="BigNumberExtentions.ToCompressedInt"/>.</summary>
    public static BigInteger FromCompressedInt(int comressedInt, int presicionDigitsCount)
    {
        if (comressedInt < BigInteger.Pow(10, presicionDigitsCount))
        {
            return comressedInt;
        }

        var text = comressedInt.ToString(CultureInfo.InvariantCulture);
        var exponent = int.Parse(text.AsSpan(0, text.Length - presicionDigitsCount), NumberStyles.None, CultureInfo.InvariantCulture);
        var mantissa = int.Parse(text.AsSpan(text.Length - presicionDigitsCount), NumberStyles.None, CultureInfo.InvariantCulture);
        return mantissa * BigInteger.Pow(10, exponent);
    }

    /// <summary>Before-write hook of the engine's data-asset serializer.</summary>
    public void OnBeforeSerialize() => RefreshText();

    /// <summary>After-read hook of the engine's data-asset serializer: authored texts are parsed without a log.</summary>
    public void OnAfterDeserialize() => bigValue = TryParse(stringValue, out var parsed) ? parsed : BigInteger.Zero;

    public bool Equals(BigNumber other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is BigNumber other && Equals(other);

    public override int GetHashCode() => unchecked(Value.GetHashCode() + HashOffset);

    public override string ToString() => Value.ToPrettyString();

    [OnSerializing]
    internal void OnSerializing(StreamingContext context) => RefreshText();

    /// <summary>The one line that tells of an amount refused for its length; it never holds the digits themselves.</summary>
    internal static string Overlong(string? where) =>
        $"An amount of more than {MaxDigits} digits{(where is null ? string.Empty : $" at \"{where}\"")} is refused. It reads as its default.";

    private static bool TryParse(string? text, out BigInteger value)
    {
        if (text is { Length: > MaxTextLength })
        {
            // Parsing a text of millions of digits alone takes seconds.
            EngineLog.LogError(Overlong(where: null));
            value = BigInteger.Zero;
            return false;
        }

        return BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static void LogParseError(string text)
    {
        if (text.Length <= MaxTextLength)
        {
            EngineLog.LogError("Cannot parse big int " + (text.Length <= 64 ? text : string.Concat(text.AsSpan(0, 64), "...")));
        }
    }

    /// <summary>
    /// The decimal text a write stores: the parsed integer's when there is one, else the text held ("0" for none).
    /// The text held is given back itself when it already says the same, so an unchanged amount costs no new string.
    /// </summary>
    internal readonly string TextToWrite()
    {
        Span<char> digits = stackalloc char[128];
        return TextToWrite(digits, out var length)
            ?? (digits[..length].SequenceEqual(stringValue) ? stringValue : new string(digits[..length]));
    }

    /// <summary>
    /// What <see cref="TextToWrite()"/> gives without making a text for it: the text held when nothing is parsed (or
    /// when the digits do not fit), else none, with the parsed integer's digits in <paramref name="digits"/>.
    /// </summary>
    internal readonly string? TextToWrite(Span<char> digits, out int length)
    {
        length = 0;
        if (bigValue is not { } cached)
        {
            return string.IsNullOrEmpty(stringValue) ? "0" : stringValue;
        }

        return cached.TryFormat(digits, out length, default, CultureInfo.InvariantCulture) ? null : cached.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshText() => stringValue = TextToWrite();
}
