using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using Newtonsoft.Json;

namespace Plinth.Core;

/// <summary>The framework's small shared functions: text forms of times and numbers, math and object utilities.</summary>
public static partial class ExtentionMethods
{
    // Up to exabytes, so that every 64-bit byte count has a unit.
    private static readonly string[] _sizes = ["B", "KB", "MB", "GB", "TB", "PB", "EB"];

    /// <summary>Room for any countdown text of <see cref="ToTimerString(TimeSpan)"/>.</summary>
    public const int TimerLength = 32;

    /// <summary>Countdown text: 02d05h from a day on, 01:00:00 from an hour on, else 00:59.</summary>
    public static string ToTimerString(this TimeSpan timeLeft)
    {
        Span<char> text = stackalloc char[TimerLength];
        timeLeft.TryWriteTimerString(text, out var written);
        return new string(text[..written]);
    }

    /// <summary>Shows the countdown text without making a string, for a timer redrawn every second.</summary>
    public static void SetTimerText(this RichText text, TimeSpan timeLeft)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<char> buffer = stackalloc char[TimerLength];
        timeLeft.TryWriteTimerString(buffer, out var written);
        text.SetText(buffer[..written]);
    }

    /// <summary>Writes the countdown text into <paramref name="destination"/>, for a timer redrawn every second without a string.</summary>
    public static bool TryWriteTimerString(this TimeSpan timeLeft, Span<char> destination, out int charsWritten)
    {
        // Field by field rather than interpolated: in the window the interpolated form allocated on its early calls,
        // before the runtime had optimised it, and a timer called once a second stays on those for half a minute.
        var written = 0;
        bool done;
        if (timeLeft.TotalDays >= 1)
        {
            done = TryAppendField(destination, ref written, timeLeft.Days, 'd') && TryAppendField(destination, ref written, timeLeft.Hours, 'h');
        }
        else if (timeLeft.TotalHours >= 1)
        {
            done = TryAppendField(destination, ref written, timeLeft.Hours, ':')
                && TryAppendField(destination, ref written, timeLeft.Minutes, ':')
                && TryAppendField(destination, ref written, timeLeft.Seconds, null);
        }
        else
        {
            done = TryAppendField(destination, ref written, timeLeft.Minutes, ':') && TryAppendField(destination, ref written, timeLeft.Seconds, null);
        }

        charsWritten = done ? written : 0;
        return done;
    }

    /// <summary>One field of a countdown, two digits at least, and the mark that follows it.</summary>
    private static bool TryAppendField(Span<char> destination, ref int written, int value, char? mark)
    {
        if (!value.TryFormat(destination[written..], out var digits, "00", CultureInfo.InvariantCulture))
        {
            return false;
        }

        written += digits;
        if (mark is not { } next)
        {
            return true;
        }

        if (written >= destination.Length)
        {
            return false;
        }

        destination[written++] = next;
        return true;
    }

    public static string ToTimerString(this float seconds) => SpanOfSeconds(seconds).ToTimerString();

    public static string ToTimerString(this int seconds) => TimeSpan.FromSeconds(seconds).ToTimerString();

    public static string ToTimerString(this long seconds) => TimeSpan.FromSeconds(seconds).ToTimerString();

    /// <summary>Localized text of the largest non-zero unit ("#days", "#hours", "#minutes" or "#seconds" with its count).</summary>
    public static string ToDurationString(this TimeSpan time, ILocalizationManager localization)
    {
        ArgumentNullException.ThrowIfNull(localization);
        if (time.TotalDays >= 1)
        {
            return localization.GetText("#days", (int)time.TotalDays);
        }

        if (time.Hours > 0)
        {
            return localization.GetText("#hours", time.Hours);
        }

        return time.Minutes > 0
            ? localization.GetText("#minutes", time.Minutes)
            : localization.GetText("#seconds", time.Seconds);
    }

    public static string ToDurationString(this float seconds, ILocalizationManager localization) =>
        SpanOfSeconds(seconds).ToDurationString(localization);

    public static string ToDurationString(this long seconds, ILocalizationManager localization) =>
        ((float)seconds).ToDurationString(localization);

    /// <summary>The duration text, a blank and the localized "#ago".</summary>
    public static string ToTimeAgoString(this TimeSpan time, ILocalizationManager localization) =>
        time.ToDurationString(localization) + " " + localization.GetText("#ago");

    /// <summary>"starts_in" or "ends_in" with the time left, or "coming_soon" once the event is over.</summary>
    public static string GetDescription(this ITimeLimit timeLimit)
    {
        ArgumentNullException.ThrowIfNull(timeLimit);
        var localization = AppLocalization.Current;
        var tillStart = timeLimit.TimeTillStart;
        if (tillStart > 0)
        {
            return localization.GetText("starts_in", tillStart.ToDurationString(localization));
        }

        var tillEnd = timeLimit.TimeTillEnd;
        return tillEnd > 0
            ? localization.GetText("ends_in", tillEnd.ToDurationString(localization))
            : localization.GetText("coming_soon");
    }

    /// <summary>Not started yet, or over.</summary>
    public static bool IsComingSoon(this ITimeLimit timeLimit)
    {
        ArgumentNullException.ThrowIfNull(timeLimit);
        return timeLimit.TimeTillStart > 0 || timeLimit.TimeTillEnd <= 0;
    }

    /// <summary>"x 2", "x 1,5" with the amounts' decimal mark; empty for 0.</summary>
    public static string ToMultiplierString(this float multiplier)
    {
        if (multiplier == 0f)
        {
            return string.Empty;
        }

        var pattern = MathF.Truncate(multiplier) == multiplier ? "0" : "0.0";
        return "x " + multiplier.ToDecimalText(pattern);
    }

    public static string ToMultiplierString(this int multiplier) => ((float)multiplier).ToMultiplierString();

    public static string ToMultiplierString(this long multiplier) => ((float)multiplier).ToMultiplierString();

    /// <summary>Size text in powers of 1024 with one decimal at most: 500B, 1,5KB, 976,6KB, 1MB.</summary>
    public static string ToFileSize(this long byteCount)
    {
        if (byteCount == 0)
        {
            return "0" + _sizes[0];
        }

        // Unsigned, so that the most negative count has a magnitude too.
        var magnitude = byteCount < 0 ? (ulong)(-(byteCount + 1)) + 1 : (ulong)byteCount;
        var index = 0;
        var unit = 1UL;
        while (index < _sizes.Length - 1 && magnitude / unit >= 1024)
        {
            unit *= 1024;
            index++;
        }

        var number = Math.Round((double)magnitude / unit, 1, MidpointRounding.ToEven) * Math.Sign(byteCount);
        return number.ToDecimalText("0.#") + _sizes[index];
    }

    public static string ToFileSize(this int bytes) => ((long)bytes).ToFileSize();

    public static string ToFileSize(this byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return ((long)file.Length).ToFileSize();
    }

    /// <summary>Neither not-a-number nor infinite.</summary>
    public static bool IsValid(this float num) => float.IsFinite(num);

    /// <summary>Maps a value from one range onto another, unclamped.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        from2 + ((value - from1) / (to1 - from1) * (to2 - from2));

    public static float Remap(this int value, float from1, float to1, float from2, float to2) =>
        ((float)value).Remap(from1, to1, from2, to2);

    /// <summary>a ÷ b as a float with <paramref name="precision"/> steps; 0 when b is 0.</summary>
    public static float DivideFloat(BigInteger a, BigInteger b, int precision)
    {
        if (b.IsZero)
        {
            return 0f;
        }

        return (float)(a * precision / b) / precision;
    }

    public static float Sigmoid(float value) => 1f / (MathF.Exp(-value) + 1f);

    /// <summary>baseValue × (coefficient cut to <paramref name="precision"/> steps)^exponent, truncated.</summary>
    public static BigInteger BigPow(float coefficient, BigInteger baseValue, int exponent, int precision)
    {
        var factor = new BigInteger(MathF.Truncate(precision * coefficient));
        return baseValue * (BigInteger.Pow(factor, exponent) / BigInteger.Pow(precision, exponent));
    }

    /// <summary>The path without the extension of its file name; unchanged when it has none.</summary>
    public static string RemoveExtention(this string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dot = path.LastIndexOf('.');
        return dot > path.LastIndexOfAny(['/', '\\']) ? path[..dot] : path;
    }

    /// <summary>Puts the text on the device's clipboard; without a running engine host there is none, which is logged.</summary>
    public static void CopyToClipboard(this string str)
    {
        var host = EngineHost.Current;
        if (host is null)
        {
            EngineLog.LogWarning("No clipboard is available; the text was not copied.");
            return;
        }

        host.Device.Clipboard.Text = str;
    }

    /// <summary>The object's name after the names of all its parents, root first, joined by "/".</summary>
    public static string GetFullName(this SceneObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var names = new List<string>();
        for (var transform = gameObject.Transform; transform is not null; transform = transform.Parent)
        {
            names.Add(transform.Owner.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    public static Color SetAlpha(this Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>The address of a singleton asset: the type's full name with "." replaced by "-".</summary>
    public static string ToAddress(this Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return (type.FullName ?? type.Name).Replace('.', '-');
    }

    public static string ToJson(this object obj) => Json.Serialize(obj, Formatting.Indented);

    /// <summary>The element type of a list or array field, else the field's own type.</summary>
    public static Type? GetChildValueType(this FieldInfo? fieldInfo)
    {
        if (fieldInfo is null)
        {
            return null;
        }

        var type = fieldInfo.FieldType;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        return type.IsArray ? type.GetElementType() : type;
    }

    // A span made from seconds is rounded to the nearest millisecond.
    private static TimeSpan SpanOfSeconds(double seconds) =>
        TimeSpan.FromTicks(checked((long)Math.Round(seconds * 1000d, MidpointRounding.AwayFromZero) * TimeSpan.TicksPerMillisecond));
}
