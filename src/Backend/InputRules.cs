using System.Text;
using Sdk.GameBackend;

namespace Backend;

/// <summary>What the service accepts from a client, checked before anything reaches the store.</summary>
internal static class InputRules
{
    public const int MinDisplayName = 3;
    public const int MaxDisplayName = 12;
    public const int MaxKeysPerCall = 10;

    public const int MaxResults = 100;
    public const int DefaultResults = 10;

    /// <summary>How many leaderboard rows a read gives: 10 unless asked, never more than 100.</summary>
    public static int ResultCount(int? asked) => asked switch
    {
        null => DefaultResults,
        < 1 => throw new BackendRefusal(BackendErrorCode.InvalidParams, "Ask for at least one row"),
        _ => Math.Min(asked.Value, MaxResults),
    };

    public static string TitleId(string? titleId) =>
        IsToken(titleId, 64) ? titleId! : throw new BackendRefusal(BackendErrorCode.InvalidTitleId, "Invalid title id");

    public static string CustomId(string? customId) =>
        !string.IsNullOrWhiteSpace(customId) && customId.Length <= 256 && !customId.Any(char.IsControl) && IsStorable(customId)
            ? customId
            : throw new BackendRefusal(BackendErrorCode.InvalidParams, "Invalid custom id");

    /// <summary>A player id as the service makes them: 16 hexadecimal digits.</summary>
    public static string PlayerId(string? playerId) =>
        playerId is { Length: 16 } && playerId.All(char.IsAsciiHexDigit)
            ? playerId
            : throw new BackendRefusal(BackendErrorCode.InvalidParams, "A player id is 16 hexadecimal digits");

    /// <summary>
    /// A value as the store keeps it. Text holding a NUL character, which PostgreSQL's text cannot hold, is refused on
    /// every store alike, so a save is taken or refused the same wherever the service keeps it (and a database can move
    /// from one store to the other).
    /// </summary>
    public static string StoredValue(string? value, string what) => value switch
    {
        null => throw new BackendRefusal(BackendErrorCode.InvalidParams, "The value of " + what + " is missing"),
        _ when !IsStorable(value) => throw new BackendRefusal(BackendErrorCode.InvalidParams, "The value of " + what + " holds a NUL character, which the service does not store"),
        _ => value,
    };

    /// <summary>No NUL character: text every store keeps as it is.</summary>
    public static bool IsStorable(string text) => !text.AsSpan().Contains('\0');

    public static string DataKey(string? key) =>
        IsToken(key, 64) ? key! : throw new BackendRefusal(BackendErrorCode.InvalidParams, "Invalid key");

    public static IReadOnlyCollection<string> Keys(List<string>? keys)
    {
        if (keys is not { Count: > 0 } || keys.Count > MaxKeysPerCall)
        {
            throw new BackendRefusal(BackendErrorCode.InvalidParams, $"Between 1 and {MaxKeysPerCall} keys are read at a time");
        }

        return keys.Select(DataKey).ToList();
    }

    /// <summary>3 to 12 characters (counted as the reader sees them, not as UTF-16 units), no control characters, not blank.</summary>
    public static string DisplayName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new BackendRefusal(BackendErrorCode.InvalidDisplayName, "The name is empty");
        }

        var length = name.EnumerateRunes().Count();
        if (length < MinDisplayName || length > MaxDisplayName)
        {
            throw new BackendRefusal(BackendErrorCode.InvalidDisplayName, $"A name has {MinDisplayName} to {MaxDisplayName} characters");
        }

        if (!IsStorable(name) || name.EnumerateRunes().Any(static r => Rune.IsControl(r) || Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator))
        {
            throw new BackendRefusal(BackendErrorCode.InvalidDisplayName, "A name has no control characters");
        }

        return name;
    }

    /// <summary>A content key: segments of letters, digits, '_', '-' and '.', joined by '/', never "." or "..".</summary>
    public static string ContentKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 256)
        {
            throw new BackendRefusal(BackendErrorCode.InvalidParams, "Invalid content key");
        }

        foreach (var segment in key.Split('/'))
        {
            if (segment is "" or "." or ".." || !segment.All(IsTokenChar))
            {
                throw new BackendRefusal(BackendErrorCode.InvalidParams, "Invalid content key");
            }
        }

        return key;
    }

    private static bool IsToken(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && text.All(IsTokenChar);

    private static bool IsTokenChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.';
}
