/*
 * Wraps a signed count of seconds so that durations can be compared, combined and printed without
 * unit mix-ups. Both constructors and the implicit conversions from int and long end in the one
 * field, and the operators work straight on it, arithmetic giving a new value. Operand pairs
 * without an overload of their own, such as a duration == 5 or a long >= a duration, compile
 * because the number is first converted to a duration. Equality and hashing rest on the same
 * count, so equal durations hash alike.
 */
using System.Globalization;

namespace Plinth.Core;

/// <summary>A length of time in whole seconds, as configs and game rules store it.</summary>
public struct UnixDuration : IEquatable<UnixDuration>
{
    /// <summary>
    /// May be negative, as nothing here clamps it: subtracting 10 from 4 leaves -6. A default
    /// instance holds 0.
    /// </summary>
    public long seconds;

    /// <summary>
    /// Arguments run from the smallest unit to the largest, so swapping two of them still compiles
    /// but changes the length.
    /// </summary>
    public UnixDuration(long seconds, long minutes, long hours, long days)
    {
        this.seconds = GetSeconds(seconds, minutes, hours, days);
    }

    public UnixDuration(long seconds)
    {
        this.seconds = seconds;
    }

    /// <summary>
    /// Units need not stay within their usual range: 90 minutes simply add 5400. For example, (5,
    /// 2, 1, 0) gives 5 + 120 + 3600 = 3725.
    /// </summary>
    public static long GetSeconds(long seconds, long minutes, long hours, long days) =>
        seconds + (60 * minutes) + (3600 * hours) + (86400 * days);

    public static implicit operator UnixDuration(int seconds) => new(seconds);

    public static implicit operator UnixDuration(long seconds) => new(seconds);

    public static bool operator ==(UnixDuration a, UnixDuration b) => a.seconds == b.seconds;

    public static bool operator ==(int a, UnixDuration b) => a == b.seconds;

    public static bool operator ==(long a, UnixDuration b) => a == b.seconds;

    public static bool operator !=(UnixDuration a, UnixDuration b) => a.seconds != b.seconds;

    public static bool operator !=(int a, UnixDuration b) => a != b.seconds;

    public static bool operator !=(long a, UnixDuration b) => a != b.seconds;

    public static bool operator >(UnixDuration a, UnixDuration b) => a.seconds > b.seconds;

    public static bool operator >(int a, UnixDuration b) => a > b.seconds;

    public static bool operator >(long a, UnixDuration b) => a > b.seconds;

    public static bool operator >(UnixDuration a, int b) => a.seconds > b;

    public static bool operator >(UnixDuration a, long b) => a.seconds > b;

    public static bool operator <(UnixDuration a, UnixDuration b) => a.seconds < b.seconds;

    public static bool operator <(int a, UnixDuration b) => a < b.seconds;

    public static bool operator <(long a, UnixDuration b) => a < b.seconds;

    public static bool operator <(UnixDuration a, int b) => a.seconds < b;

    public static bool operator <(UnixDuration a, long b) => a.seconds < b;

    public static bool operator >=(UnixDuration a, UnixDuration b) => a.seconds >= b.seconds;

    public static bool operator >=(int a, UnixDuration b) => a >= b.seconds;

    public static bool operator >=(UnixDuration a, long b) => a.seconds >= b;

    public static bool operator <=(UnixDuration a, UnixDuration b) => a.seconds <= b.seconds;

    public static bool operator <=(int a, UnixDuration b) => a <= b.seconds;

    public static bool operator <=(UnixDuration a, long b) => a.seconds <= b;

    public static UnixDuration operator +(UnixDuration a, UnixDuration b) => new(a.seconds + b.seconds);

    public static UnixDuration operator +(UnixDuration a, int b) => new(a.seconds + b);

    public static UnixDuration operator +(UnixDuration a, long b) => new(a.seconds + b);

    public static UnixDuration operator -(UnixDuration a, UnixDuration b) => new(a.seconds - b.seconds);

    public static UnixDuration operator -(UnixDuration a, int b) => new(a.seconds - b);

    public static UnixDuration operator -(UnixDuration a, long b) => new(a.seconds - b);

    /// <summary>
    /// Multiplies the raw counts, so 10 times 3 is 30 seconds. A long factor also lands here,
    /// through the implicit conversion.
    /// </summary>
    public static UnixDuration operator *(UnixDuration a, UnixDuration b) => new(a.seconds * b.seconds);

    public static UnixDuration operator *(UnixDuration a, int b) => new(a.seconds * b);

    /// <summary>
    /// The ratio comes back as a duration whose seconds hold the quotient, cut toward zero: 150 /
    /// 60 gives 2. A zero divisor throws DivideByZeroException.
    /// </summary>
    public static UnixDuration operator /(UnixDuration a, UnixDuration b) => new(a.seconds / b.seconds);

    public static UnixDuration operator /(UnixDuration a, int b) => new(a.seconds / b);

    public static UnixDuration operator /(UnixDuration a, long b) => new(a.seconds / b);

    /// <summary>The one-unit localized duration text, with the application's localization module.</summary>
    public readonly string ToDurationString() => ExtentionMethods.ToDurationString(seconds, AppLocalization.Current);

    public readonly bool Equals(UnixDuration other) => seconds == other.seconds;

    /// <summary>
    /// A boxed int or long is unequal here, although == accepts the same number by converting it.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is UnixDuration other && Equals(other);

    public override readonly int GetHashCode() => seconds.GetHashCode();

    /// <summary>Seconds, minutes and hours within their units ("05s,02m,01h"); whole days are not shown.</summary>
    public override readonly string ToString()
    {
        // 93784 seconds (1 day, 2 h, 3 min, 4 s) print as "04s,03m,02h". Remainders keep the sign,
        // so -65 prints as "-05s,-01m,00h".
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{seconds % 60:00}s,{seconds / 60 % 60:00}m,{seconds / 3600 % 24:00}h");
    }
}
