/*
 * Turns the JSON text of sprite, material and sound assets into recipe objects, without drawing or
 * synthesising anything itself. Each reader parses the text into a document that lives only for
 * that call, pulls members out through the typed helpers, checks the ranges and copies the values
 * into the recipe. Optional members are lenient: one that is missing or of the wrong JSON kind
 * takes its fallback. Text that Parse rejects, a size, length or rate out of range and an
 * unreadable material colour end in a FormatException. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Reads sprite and sound asset files: a generator name, sizes and free parameters.</summary>
internal static class RecipeReader
{
    /// <summary>
    /// Longest side in pixels, inclusive; at four bytes per pixel a 4096x4096 texture already takes
    /// 64 MiB.
    /// </summary>
    private const int MaxSide = 4096;

    public static SpriteRecipe ReadSprite(string text, string address, bool headless)
    {
        using var document = Parse(text, address);
        var root = document.RootElement;
        var width = Int(root, "width", 64);
        var height = Int(root, "height", 64);
        // Only a readable integer can fail here: a width of 0 throws, while "width": "big" or 64.5
        // has already become 64.
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            throw new FormatException($"The sprite '{address}' asks for {width}x{height} pixels; each side must be 1 to {MaxSide}.");
        }

        var pivot = Vector(root, "pivot", 2, new Vector4(0.5f, 0.5f, 0f, 0f));
        return new SpriteRecipe
        {
            Address = address,
            Name = ContentPaths.NameOf(address),
            Generator = Text(root, "generator"),
            Width = width,
            Height = height,
            PixelsPerUnit = Float(root, "pixelsPerUnit", 100f),
            Pivot = new Vector2(pivot.X, pivot.Y),
            Border = Vector(root, "border", 4, Vector4.Zero),
            Parameters = Parameters(root),
            Headless = headless,
        };
    }

    /// <summary>A material file is a sprite recipe for its main texture plus a tint ("color", "#RRGGBB[AA]") and "repeat".</summary>
    public static (SpriteRecipe Texture, Color Color, bool Repeat) ReadMaterial(string text, string address, bool headless)
    {
        // The sprite reader applies its own checks and disposes its document before returning, so
        // the text is parsed a second time for the members only a material has.
        var recipe = ReadSprite(text, address, headless);
        using var document = Parse(text, address);
        var root = document.RootElement;
        var colorText = Text(root, "color");
        var color = Color.White;
        // White survives only when the colour is absent, empty or not a string, because the out
        // argument overwrites it once parsing is tried.
        if (colorText.Length > 0 && !Color.TryParseHex(colorText, out color))
        {
            throw new FormatException($"The material '{address}' has the colour '{colorText}', which is not #RRGGBB or #RRGGBBAA.");
        }

        var repeat = TryGet(root, "repeat", out var r) && r.ValueKind == JsonValueKind.True;
        return (recipe, color, repeat);
    }

    public static SoundRecipe ReadSound(string text, string address, bool headless)
    {
        using var document = Parse(text, address);
        var root = document.RootElement;
        var length = Float(root, "length", 0.2f);
        var rate = Int(root, "sampleRate", 22050);
        // Length must be above 0 and at most 600 seconds, and the rate 1000 to 192000 inclusive,
        // which bounds the sample count per channel at 115,200,000.
        if (length is <= 0f or > 600f || rate is < 1000 or > 192000)
        {
            throw new FormatException($"The sound '{address}' asks for {length} s at {rate} Hz; that is out of range.");
        }

        return new SoundRecipe
        {
            Address = address,
            Name = ContentPaths.NameOf(address),
            Generator = Text(root, "generator"),
            Length = length,
            SampleRate = rate,
            Parameters = Parameters(root),
            Source = text,
            Headless = headless,
        };
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; its root is guaranteed to be an
    /// object, which TryGet needs in order to enumerate members.
    /// </summary>
    private static JsonDocument Parse(string text, string address)
    {
        if (!EngineJson.TryParse(text, address, out var document, out var error))
        {
            throw new FormatException(error);
        }

        if (document!.RootElement.ValueKind != JsonValueKind.Object)
        {
            // The caller never receives this document, so it has to be disposed before the throw.
            document.Dispose();
            throw new FormatException($"{address}: the text is not a JSON object.");
        }

        return document;
    }

    /// <summary>
    /// Names match regardless of case and the first match in file order wins: {"Width": 32,
    /// "width": 128} gives 32. The value is a view into the document and must not be used after its
    /// disposal.
    /// </summary>
    private static bool TryGet(JsonElement root, string name, out JsonElement value)
    {
        foreach (var p in root.EnumerateObject())
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = p.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    private static string Text(JsonElement root, string name) =>
        TryGet(root, name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

    /// <summary>
    /// A fraction or a number beyond the int range also gives the fallback, with no rounding or
    /// clamping.
    /// </summary>
    private static int Int(JsonElement root, string name, int fallback) =>
        TryGet(root, name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : fallback;

    private static float Float(JsonElement root, string name, float fallback) =>
        TryGet(root, name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// All or nothing: the array must hold exactly the asked count of numbers, or the whole
    /// fallback is used. With a count of 2, [0.5] and [0, 1, 2] both fall back, while [0, 1] gives
    /// (0, 1, 0, 0).
    /// </summary>
    private static Vector4 Vector(JsonElement root, string name, int count, Vector4 fallback)
    {
        if (!TryGet(root, name, out var v) || v.ValueKind != JsonValueKind.Array)
        {
            return fallback;
        }

        var values = new float[4];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (i >= count || item.ValueKind != JsonValueKind.Number)
            {
                return fallback;
            }

            values[i++] = item.GetSingle();
        }

        return i == count ? new Vector4(values[0], values[1], values[2], values[3]) : fallback;
    }

    /// <summary>
    /// Flattens the "parameters" object to strings, which stay valid after the document is
    /// disposed. Unlike member lookup, these keys are case-sensitive, and a repeated key keeps its
    /// last value.
    /// </summary>
    private static Dictionary<string, string> Parameters(JsonElement root)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!TryGet(root, "parameters", out var p) || p.ValueKind != JsonValueKind.Object)
        {
            return result;
        }

        foreach (var member in p.EnumerateObject())
        {
            // Numbers pass through double and the invariant culture, so 0.50 becomes "0.5" with a
            // point on any machine. Null, arrays and nested objects keep their raw JSON text.
            result[member.Name] = member.Value.ValueKind switch
            {
                JsonValueKind.String => member.Value.GetString() ?? string.Empty,
                JsonValueKind.Number => member.Value.GetDouble().ToString(CultureInfo.InvariantCulture),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => member.Value.GetRawText(),
            };
        }

        return result;
    }
}
