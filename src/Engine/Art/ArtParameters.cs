/*
 * Holds a picture's settings as trimmed text pairs and turns them into numbers, flags and colours
 * only when a getter asks. Parse splits the text and hands its pairs to From, which builds the
 * sorted dictionary and passes it to the private constructor, where the canonical text is made
 * once. No method changes the pairs after that, so With builds a new object. The getters share one
 * static record of bad values already warned about.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// The settings of a generated picture as text pairs (keys ignore case), read with typed getters that fall back to
/// a default and warn once when a value does not parse. Written as "size=128; body=#3a7bd5" in assets.
/// </summary>
public sealed class ArtParameters
{
    public static readonly ArtParameters Empty = new(new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase));

    /// <summary>
    /// Shared by all instances and guarded by its own lock, since pictures may be painted on
    /// several threads.
    /// </summary>
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private readonly SortedDictionary<string, string> _values;

    private ArtParameters(SortedDictionary<string, string> values)
    {
        _values = values;
        // Keys are lowercased but values stay as written, so "Size=8" and "size=8" match while
        // "size=8" and "size=8.0" do not.
        Canonical = string.Join(";", values.Select(kv => kv.Key.ToLowerInvariant() + "=" + kv.Value));
    }

    /// <summary>The pairs in key order, "key=value;key=value": equal for equal settings, so it keys the cache.</summary>
    public string Canonical { get; }

    public IEnumerable<KeyValuePair<string, string>> Values => _values;

    public static ArtParameters From(IEnumerable<KeyValuePair<string, string>>? pairs)
    {
        var values = new SortedDictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (pairs != null)
        {
            foreach (var (key, value) in pairs)
            {
                if (!string.IsNullOrWhiteSpace(key))
                {
                    // A later pair replaces an earlier one with the same key in any case; With
                    // relies on this by appending its pair last.
                    values[key.Trim()] = (value ?? string.Empty).Trim();
                }
            }
        }

        return new ArtParameters(values);
    }

    /// <summary>Reads "key=value" pairs separated by ';' or ','. Pieces without '=' are logged and skipped.</summary>
    public static ArtParameters Parse(string? text)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var piece in (text ?? string.Empty).Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = piece.IndexOf('=', StringComparison.Ordinal);
            // Zero means an empty key, so "=5" is skipped as well. Only the first '=' splits:
            // "a=b=c" gives key "a" and value "b=c".
            if (eq <= 0)
            {
                EngineLog.LogWarning($"Art parameter '{piece}' is not 'key=value'; it is ignored.");
                continue;
            }

            pairs.Add(new(piece[..eq], piece[(eq + 1)..]));
        }

        return From(pairs);
    }

    /// <summary>A copy with one value set.</summary>
    public ArtParameters With(string key, string value) => From(_values.Append(new(key, value)));

    public ArtParameters With(string key, float value) => With(key, value.ToString(CultureInfo.InvariantCulture));

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>
    /// An empty value, as in "name=", counts as unset here and gives the fallback without a
    /// warning.
    /// </summary>
    public string GetString(string key, string fallback) => _values.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;

    public float GetFloat(string key, float fallback)
    {
        if (!_values.TryGetValue(key, out var text))
        {
            return fallback;
        }

        // The finite check turns away "NaN" and "Infinity", which parse as floats.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        Report(key, text, "a number");
        return fallback;
    }

    public int GetInt(string key, int fallback)
    {
        var value = GetFloat(key, fallback);
        // Limits are tested before the cast, which could not hold larger values. Halves round to
        // even: "2.5" gives 2, "3.5" gives 4.
        return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)MathF.Round(value);
    }

    public bool GetBool(string key, bool fallback)
    {
        if (!_values.TryGetValue(key, out var text))
        {
            return fallback;
        }

        if (bool.TryParse(text, out var value))
        {
            return value;
        }

        Report(key, text, "true or false");
        return fallback;
    }

    public Color GetColor(string key, Color fallback)
    {
        if (!_values.TryGetValue(key, out var text))
        {
            return fallback;
        }

        if (Color.TryParseHex(text, out var color))
        {
            return color;
        }

        Report(key, text, "a colour like #RRGGBB");
        return fallback;
    }

    public override string ToString() => Canonical;

    private static void Report(string key, string text, string expected)
    {
        bool first;
        lock (_reported)
        {
            first = _reported.Add(key + "=" + text);
        }

        if (first)
        {
            EngineLog.LogWarning($"Art parameter {key}='{text}' is not {expected}; the default is used.");
        }
    }
}
