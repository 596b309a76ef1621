/*
 * Reads and writes the two value types whose JSON form is not simply their stored fields. TryRead
 * hands a curve or gradient element to the readers here along with the field's present value,
 * which they change in place and hand back. Both pass their key lists through ReadKeys, which
 * calls a reader for the key type, and the key readers get their numbers through TryReadKeyNumber.
 * The writers produce the same member names, so what they write can be read back.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Curves and gradients as content writes them:
/// a curve is { "keys": [{ "time", "value", "inTangent", "outTangent" }], "preWrapMode", "postWrapMode" } and a
/// gradient { "mode", "colorKeys": [{ "color", "time" }], "alphaKeys": [{ "alpha", "time" }] }. Members left out keep
/// what the curve or gradient had; a key that cannot be read is logged and left out.
/// </summary>
public static partial class EngineJson
{
    /// <summary>
    /// Fails only when the element is not an object. A bad member is logged and the curve keeps
    /// what it had there, so the result is still true.
    /// </summary>
    private static bool TryReadCurve(JsonElement element, object? existing, string path, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, "expected a curve object");
        }

        var curve = existing as AnimationCurve ?? new AnimationCurve();
        if (TryGetMember(element, "keys", out var keys))
        {
            var read = ReadKeys<Keyframe>(keys, path + ".keys", TryReadKeyframe);
            // Null means "keys" was not a list, and the old keys stay. An empty list, or one with
            // no readable key, is not null and replaces them.
            if (read != null)
            {
                curve.SetKeys(read);
            }
        }

        if (TryGetMember(element, "preWrapMode", out var pre) && TryReadEnum(pre, typeof(WrapMode), path + ".preWrapMode", out var preMode))
        {
            curve.PreWrapMode = (WrapMode)preMode!;
        }

        if (TryGetMember(element, "postWrapMode", out var post) && TryReadEnum(post, typeof(WrapMode), path + ".postWrapMode", out var postMode))
        {
            curve.PostWrapMode = (WrapMode)postMode!;
        }

        value = curve;
        return true;
    }

    private static bool TryReadGradient(JsonElement element, object? existing, string path, out object? value)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, "expected a gradient object");
        }

        var gradient = existing as Gradient ?? new Gradient();
        // SetKeys takes both lists at once, so they start as the gradient's present keys. A list
        // that the text leaves out or gets wrong is thus handed back unchanged.
        IEnumerable<GradientColorKey> colors = gradient.ColorKeys;
        IEnumerable<GradientAlphaKey> alphas = gradient.AlphaKeys;
        if (TryGetMember(element, "colorKeys", out var colorKeys))
        {
            colors = ReadKeys<GradientColorKey>(colorKeys, path + ".colorKeys", TryReadColorKey) ?? colors;
        }

        if (TryGetMember(element, "alphaKeys", out var alphaKeys))
        {
            alphas = ReadKeys<GradientAlphaKey>(alphaKeys, path + ".alphaKeys", TryReadAlphaKey) ?? alphas;
        }

        gradient.SetKeys(colors.ToArray(), alphas.ToArray());
        if (TryGetMember(element, "mode", out var mode) && TryReadEnum(mode, typeof(GradientMode), path + ".mode", out var readMode))
        {
            gradient.Mode = (GradientMode)readMode!;
        }

        value = gradient;
        return true;
    }

    /// <summary>The readable keys of a list; none (logged) when the member is not a list.</summary>
    private static List<TKey>? ReadKeys<TKey>(JsonElement list, string path, KeyReader<TKey> read)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            Fail(path, "expected a list");
            return null;
        }

        var keys = new List<TKey>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index counts skipped items too, so a logged path such as "fade.keys[2]" points
            // at the item's place in the text.
            var itemPath = $"{path}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                Fail(itemPath, "expected a key object");
            }
            else if (read(item, itemPath, out var key))
            {
                keys.Add(key);
            }
        }

        return keys;
    }

    /// <summary>
    /// The checks stop at the first failure, so a bad key is logged once. A key of time 0 and value
    /// 1 without tangents becomes Keyframe(0, 1, 0, 0).
    /// </summary>
    private static bool TryReadKeyframe(JsonElement item, string path, out Keyframe key)
    {
        key = default;
        if (!TryReadKeyNumber(item, "time", path, required: true, allowInfinite: false, out var time)
            || !TryReadKeyNumber(item, "value", path, required: true, allowInfinite: false, out var v)
            || !TryReadKeyNumber(item, "inTangent", path, required: false, allowInfinite: true, out var inTangent)
            || !TryReadKeyNumber(item, "outTangent", path, required: false, allowInfinite: true, out var outTangent))
        {
            return false;
        }

        key = new Keyframe(time, v, inTangent, outTangent);
        return true;
    }

    /// <summary>
    /// The colour may be hex text or an object of channels, as TryReadColor takes both. Colour and
    /// time are both required.
    /// </summary>
    private static bool TryReadColorKey(JsonElement item, string path, out GradientColorKey key)
    {
        key = default;
        if (!TryGetMember(item, "color", out var colorElement))
        {
            return Fail(path, "the key has no \"color\"");
        }

        if (!TryReadColor(colorElement, path + ".color", out var color)
            || !TryReadKeyNumber(item, "time", path, required: true, allowInfinite: false, out var time))
        {
            return false;
        }

        key = new GradientColorKey((Color)color!, time);
        return true;
    }

    private static bool TryReadAlphaKey(JsonElement item, string path, out GradientAlphaKey key)
    {
        key = default;
        if (!TryReadKeyNumber(item, "alpha", path, required: true, allowInfinite: false, out var alpha)
            || !TryReadKeyNumber(item, "time", path, required: true, allowInfinite: false, out var time))
        {
            return false;
        }

        key = new GradientAlphaKey(alpha, time);
        return true;
    }

    /// <summary>A number of a key; an optional one left out is 0. Infinite tangents make stepped curves; nothing may be NaN.</summary>
    private static bool TryReadKeyNumber(JsonElement item, string name, string path, bool required, bool allowInfinite, out float number)
    {
        number = 0f;
        if (!TryGetMember(item, name, out var element))
        {
            // A missing optional number succeeds with the 0 set above; a missing required one is
            // logged and fails the key.
            return !required || Fail(path, $"the key has no \"{name}\"");
        }

        if (!TryReadNumber(element, typeof(float), path + "." + name, out var read))
        {
            return false;
        }

        number = (float)read!;
        // The check comes after the conversion to float, so it also catches a number too large for
        // one: 1e39 has become infinity by now and is refused as a time, but passes as a tangent.
        if (float.IsNaN(number) || (!allowInfinite && float.IsInfinity(number)))
        {
            return Fail(path + "." + name, "the number must be finite");
        }

        return true;
    }

    /// <summary>
    /// Finds a member by its exact name first, then by the first name that differs just in case, so
    /// "Keys" is found for "keys" unless both are there. The element must be an object, or
    /// TryGetProperty throws; the callers check that first.
    /// </summary>
    private static bool TryGetMember(JsonElement element, string name, out JsonElement value)
    {
        if (element.TryGetProperty(name, out value))
        {
            return true;
        }

        foreach (var member in element.EnumerateObject())
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = member.Value;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The tangents may be infinite, so the key numbers go through WriteNumberMember, which writes
    /// such values as text. Utf8JsonWriter itself refuses them as numbers.
    /// </summary>
    private static void WriteCurve(Utf8JsonWriter writer, AnimationCurve curve)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var key in curve.Keys)
        {
            writer.WriteStartObject();
            WriteNumberMember(writer, "time", key.Time);
            WriteNumberMember(writer, "value", key.Value);
            WriteNumberMember(writer, "inTangent", key.InTangent);
            WriteNumberMember(writer, "outTangent", key.OutTangent);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        // Modes are written as numbers, which TryReadEnum accepts as well as names.
        writer.WriteNumber("preWrapMode", (int)curve.PreWrapMode);
        writer.WriteNumber("postWrapMode", (int)curve.PostWrapMode);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Member names must match those in TryReadGradient, TryReadColorKey and TryReadAlphaKey. Both
    /// lists are written even when empty.
    /// </summary>
    private static void WriteGradient(Utf8JsonWriter writer, Gradient gradient)
    {
        writer.WriteStartObject();
        writer.WriteNumber("mode", (int)gradient.Mode);
        writer.WriteStartArray("colorKeys");
        foreach (var key in gradient.ColorKeys)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("color");
            WriteColor(writer, key.Color);
            WriteNumberMember(writer, "time", key.Time);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartArray("alphaKeys");
        foreach (var key in gradient.AlphaKeys)
        {
            writer.WriteStartObject();
            WriteNumberMember(writer, "alpha", key.Alpha);
            WriteNumberMember(writer, "time", key.Time);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// The float overload of WriteNumber is chosen here, which keeps the short form of the number:
    /// 0.1 and not 0.10000000149011612.
    /// </summary>
    private static void WriteNumberMember(Utf8JsonWriter writer, string name, float number)
    {
        writer.WritePropertyName(name);
        WriteNumber(writer, number);
    }

    /// <summary>
    /// A delegate type of its own is needed because Func cannot have an out parameter.
    /// </summary>
    private delegate bool KeyReader<TKey>(JsonElement item, string path, out TKey key);
}
