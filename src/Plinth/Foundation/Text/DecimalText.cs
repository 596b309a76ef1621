using System.Globalization;

namespace Plinth.Core;

/// <summary>
/// Decimal numbers shown beside amounts (seconds, rates, multipliers, sizes) take the amounts' own decimal mark, the
/// comma of their short form, in every language: one screen never mixes "2,9M" with "2.40".
/// </summary>
public static class DecimalText
{
    public static NumberFormatInfo Format { get; } = new() { NumberDecimalSeparator = ",", NumberGroupSeparator = string.Empty };

    public static string ToDecimalText(this float value, string pattern) => value.ToString(pattern, Format);

    public static string ToDecimalText(this double value, string pattern) => value.ToString(pattern, Format);
}
