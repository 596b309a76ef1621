/*
 * Converts between objects and JSON by reflection over their stored fields. Reading goes from
 * TryParse to Populate, which finds the field for each member and calls TryRead; nested objects
 * come back to Populate through TryReadObject. Writing goes from WriteObject to WriteValue and
 * back in the same way. Both directions share the field list from StoredFields, cached per type,
 * and a depth count that ends runaway nesting. A bad member met in reading goes to Fail, which
 * logs it, and the field keeps its value, while errors in writing reach the caller.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The engine's own JSON form of assets and records: fields only (public ones, and others marked
/// <see cref="SerializeFieldAttribute"/>; never properties, static, read-only or <see cref="NonSerializedAttribute"/>
/// fields), base-class fields first. A nested value whose declared type is abstract names its concrete type in "$type",
/// which must be registered in <see cref="AssetTypeRegistry"/>. Reading overwrites what the text names and leaves the
/// rest; a member that cannot be read is logged and skipped, so one bad value never loses the others.
/// </summary>
public static partial class EngineJson
{
    public const string TypeMember = "$type";

    /// <summary>
    /// Limits the parser and the recursion of both reading and writing. Text nested deeper than
    /// this already fails to parse.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// Both caches are shared by all threads. Two threads may collect the same type at once, but
    /// GetOrAdd gives both the one stored result.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldCache = new();
    private static readonly ConcurrentDictionary<Type, (MethodInfo? Before, MethodInfo? After)> _hookCache = new();
    private static readonly JsonDocumentOptions _documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>The object's stored fields as JSON.</summary>
    public static string Write(object obj, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            // The object's own type is passed as the declared one, so the outermost object gets no
            // "$type".
            WriteObject(writer, obj, obj.GetType(), 0);
        }

        // The writer has to be disposed by now, as that flushes its last bytes to the stream.
        // GetBuffer can be longer than what was written, hence the explicit length.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Overwrites the fields of <paramref name="target"/> that the text names. Text that is not a JSON object fails
    /// with a <see cref="FormatException"/> and changes nothing.
    /// </summary>
    public static void Overwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!TryOverwrite(json, target, target.GetType().Name, out var error))
        {
            throw new FormatException(error);
        }
    }

    /// <summary>
    /// True means that the text was a JSON object, not that each member could be read: bad members
    /// are logged by Populate and do not show in the result. On false the target is untouched.
    /// </summary>
    internal static bool TryOverwrite(string? json, object target, string context, out string? error)
    {
        if (!TryParse(json, context, out var document, out error))
        {
            return false;
        }

        using (document)
        {
            if (document!.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{context}: the text is not a JSON object.";
                return false;
            }

            Populate(document.RootElement, target, context, 0);
            return true;
        }
    }

    /// <summary>
    /// On true the caller owns the document and must dispose it, and may not use its elements after
    /// that. On false it is null and the error says why, with the context in front.
    /// </summary>
    internal static bool TryParse(string? json, string context, out JsonDocument? document, out string? error)
    {
        document = null;
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"{context}: the text is empty.";
            return false;
        }

        try
        {
            document = JsonDocument.Parse(json, _documentOptions);
            return true;
        }
        catch (JsonException e)
        {
            error = $"{context}: the text is not valid JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>Fills the stored fields of <paramref name="target"/> from a JSON object, then tells it it was filled.</summary>
    internal static void Populate(JsonElement element, object target, string context, int depth)
    {
        var fields = StoredFields(target.GetType());
        foreach (var member in element.EnumerateObject())
        {
            // The type was settled before the target was made, so here the member is passed over.
            if (member.NameEquals(TypeMember))
            {
                continue;
            }

            var field = FindField(fields, member.Name);
            // A member without a matching stored field is ignored without a log entry, so content
            // may hold members this type does not know.
            if (field == null)
            {
                continue;
            }

            var path = context + "." + field.Name;
            // The present value goes along so that nested objects, curves and gradients are filled
            // in place and keep what the text leaves out. For a struct this is a boxed copy, so
            // the SetValue below is what brings the change into the target.
            if (TryRead(member.Value, field.FieldType, field.GetValue(target), path, depth + 1, out var value))
            {
                field.SetValue(target, value);
            }
        }

        // The hook runs after the last member, even if some could not be read. Nested objects have
        // had theirs by then, since their own Populate ended inside TryRead. An exception from it
        // is logged and the filled object stays in use.
        try
        {
            if (target is ISerializationCallbackReceiver receiver)
            {
                receiver.OnAfterDeserialize();
            }
            else
            {
                HooksOf(target.GetType()).After?.Invoke(target, null);
            }
        }
        catch (Exception e)
        {
            // Invoke wraps what the hook threw, so the inner exception is logged to show the real
            // cause.
            EngineLog.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
    }

    /// <summary>
    /// The array is the cached one and is shared by the callers, so it must not be changed.
    /// </summary>
    internal static FieldInfo[] StoredFields(Type type) => _fieldCache.GetOrAdd(type, CollectFields);

    /// <summary>
    /// The serializer hooks of a type that cannot name the engine's interface (a value type of a library below it):
    /// public methods without arguments named like the interface's.
    /// </summary>
    private static (MethodInfo? Before, MethodInfo? After) HooksOf(Type type) => _hookCache.GetOrAdd(type, static t =>
        (t.GetMethod(nameof(ISerializationCallbackReceiver.OnBeforeSerialize), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes),
         t.GetMethod(nameof(ISerializationCallbackReceiver.OnAfterDeserialize), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)));

    /// <summary>
    /// An exact match on a later field wins over one that differs in case on an earlier field, so
    /// fields named "Speed" and "speed" can both be reached. Within a pass the first match wins,
    /// and base-class fields come first.
    /// </summary>
    private static FieldInfo? FindField(FieldInfo[] fields, string name)
    {
        foreach (var f in fields)
        {
            if (string.Equals(f.Name, name, StringComparison.Ordinal))
            {
                return f;
            }
        }

        foreach (var f in fields)
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }

        return null;
    }

    private static FieldInfo[] CollectFields(Type type)
    {
        var chain = new List<Type>();
        // Reflection does not list a base class's private fields on the derived type, so each
        // class is asked for its own fields. The walk runs from derived to base and is then
        // reversed.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<FieldInfo>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // Metadata tokens follow declaration order; reflection alone promises none.
            foreach (var f in t.GetFields(Flags).OrderBy(static f => f.MetadataToken))
            {
                // Read-only fields are left out because reading has to set them.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                // The private storage behind an automatic property such as DataAsset.Name carries
                // no attribute, so it is not stored.
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: false))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>
    /// Turns one JSON value into a value of the field's type, or logs why not and returns false. A
    /// true result with a null value means the text said null. The order of the tests matters:
    /// special types such as Color and the refused ones must be met before the general object case
    /// at the end, and lists before other enumerables.
    /// </summary>
    private static bool TryRead(JsonElement element, Type type, object? existing, string path, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth)
        {
            return Fail(path, "the value is nested too deeply");
        }

        var underlying = Nullable.GetUnderlyingType(type);
        // Null is accepted for reference types and nullable value types; for a plain int it is
        // logged and the field keeps its value.
        if (element.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying != null)
            {
                return true;
            }

            return Fail(path, $"null is not a {type.Name}");
        }

        // From here an int? is read just like an int; a boxed int can be set on either field.
        type = underlying ?? type;
        if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String)
            {
                return Fail(path, "expected text");
            }

            value = element.GetString();
            return true;
        }

        if (type == typeof(bool))
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return Fail(path, "expected true or false");
            }

            value = element.GetBoolean();
            return true;
        }

        if (type.IsEnum)
        {
            return TryReadEnum(element, type, path, out value);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return TryReadNumber(element, type, path, out value);
        }

        if (type == typeof(Color))
        {
            return TryReadColor(element, path, out value);
        }

        if (type == typeof(AnimationCurve))
        {
            return TryReadCurve(element, existing, path, out value);
        }

        if (type == typeof(Gradient))
        {
            return TryReadGradient(element, existing, path, out value);
        }

        // Without this test an asset type would fall through to the object case and be built as a
        // nested copy.
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return Fail(path, "assets refer to other assets through links, not by value");
        }

        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1 || element.ValueKind != JsonValueKind.Array)
            {
                return Fail(path, "expected a list");
            }

            var elementType = type.GetElementType()!;
            // The array is sized by the items that could be read, not by the length of the JSON
            // list.
            var items = ReadItems(element, elementType, path, depth);
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            value = array;
            return true;
        }

        if (IsList(type, out var itemType))
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                return Fail(path, "expected a list");
            }

            // A List is made for the interfaces too, as it implements each one that IsList
            // accepts: a field of IReadOnlyList<int> gets a List<int>. The new list replaces the
            // old one and is not added to it.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            foreach (var item in ReadItems(element, itemType, path, depth))
            {
                list.Add(item);
            }

            value = list;
            return true;
        }

        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type == typeof(IntPtr) || type == typeof(UIntPtr) || type == typeof(object))
        {
            return Fail(path, $"a {type.Name} cannot be read from content");
        }

        // Dictionaries, sets and classes derived from List end here. Strings, arrays and the
        // accepted list types have been dealt with above.
        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            return Fail(path, $"a {type.Name} cannot be read from content: use an array or a list");
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, $"expected an object for {type.Name}");
        }

        return TryReadObject(element, type, existing, path, depth, out value);
    }

    /// <summary>
    /// An item that cannot be read is dropped and the later ones move up: [1, "x", 3] read as int
    /// gives 1 and 3, with the log naming index 1. Items are built anew, since no existing value is
    /// passed. The element must be a JSON array.
    /// </summary>
    private static List<object?> ReadItems(JsonElement element, Type itemType, string path, int depth)
    {
        var items = new List<object?>();
        var index = 0;
        foreach (var item in element.EnumerateArray())
        {
            if (TryRead(item, itemType, null, $"{path}[{index}]", depth + 1, out var v))
            {
                items.Add(v);
            }

            index++;
        }

        return items;
    }

    /// <summary>
    /// The concrete type is the one named in "$type", or the declared type if none is named. It has
    /// to be registered when it is named, and must fit the field.
    /// </summary>
    private static bool TryReadObject(JsonElement element, Type declared, object? existing, string path, int depth, out object? value)
    {
        value = null;
        var concrete = declared;
        if (element.TryGetProperty(TypeMember, out var typeName))
        {
            var name = typeName.ValueKind == JsonValueKind.String ? typeName.GetString() : null;
            if (!AssetTypeRegistry.TryResolve(name, out var named))
            {
                return Fail(path, $"the type '{name}' is not a registered content type");
            }

            if (!declared.IsAssignableFrom(named))
            {
                return Fail(path, $"the type '{name}' is not a {declared.Name}");
            }

            concrete = named;
        }

        if (concrete.IsAbstract || concrete.IsInterface || concrete.ContainsGenericParameters)
        {
            return Fail(path, $"{concrete.Name} is abstract: the value must name its type in \"{TypeMember}\"");
        }

        object target;
        // An object is filled in place when its type is exactly the wanted one. Otherwise a new
        // instance takes its place, and members that the text leaves out get that type's defaults,
        // not the old object's values.
        if (existing != null && existing.GetType() == concrete)
        {
            target = existing;
        }
        else
        {
            try
            {
                // A private constructor will do. One that throws is not caught here, as just a
                // missing constructor is handled.
                target = Activator.CreateInstance(concrete, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                return Fail(path, $"{concrete.Name} has no constructor without arguments");
            }
        }

        // The depth is passed on as it came, because the caller has already counted this level and
        // Populate adds one for the members.
        Populate(element, target, path, depth);
        value = target;
        return true;
    }

    /// <summary>
    /// Takes a whole number or a name in any case. A number is not compared with the defined
    /// members. For names Enum.TryParse also accepts a list with commas, which suits flags.
    /// </summary>
    private static bool TryReadEnum(JsonElement element, Type type, string path, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var number))
        {
            value = Enum.ToObject(type, number);
            return true;
        }

        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), ignoreCase: true, out var parsed))
        {
            value = parsed;
            return true;
        }

        return Fail(path, $"expected a {type.Name} value");
    }

    private static bool TryReadNumber(JsonElement element, Type type, string path, out object? value)
    {
        value = null;
        // Infinity and NaN come as text, which is accepted for float and double; a field of
        // another number type falls to the failure below.
        if (element.ValueKind == JsonValueKind.String && (type == typeof(float) || type == typeof(double)) && TryReadNonFinite(element.GetString(), out var special))
        {
            value = type == typeof(float) ? (object)(float)special : special;
            return true;
        }

        if (element.ValueKind != JsonValueKind.Number)
        {
            return Fail(path, $"expected a number ({type.Name})");
        }

        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                value = Convert.ChangeType(element.GetDouble(), type, CultureInfo.InvariantCulture);
                return true;
            }

            if (type == typeof(char))
            {
                return Fail(path, "expected a character as text");
            }

            // 1.5 is refused for whole-number types and not rounded. Numbers above
            // 9223372036854775807 do not fit a long, so ulong gets a second try.
            if (!element.TryGetInt64(out var whole))
            {
                if (type == typeof(ulong) && element.TryGetUInt64(out var big))
                {
                    value = big;
                    return true;
                }

                return Fail(path, $"expected a whole number ({type.Name})");
            }

            // ChangeType checks the range: 300 for a byte throws an OverflowException, which is
            // caught below and logged, so the field keeps its value.
            value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(path, $"the number is out of range for {type.Name}");
        }
    }

    /// <summary>
    /// Builds a new colour from hex text or from an object of channels. The field's old colour is
    /// not merged in: {"r": 1} gives red 1, green 0, blue 0 and alpha 1.
    /// </summary>
    private static bool TryReadColor(JsonElement element, string path, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(element.GetString(), out var hex))
            {
                value = hex;
                return true;
            }

            return Fail(path, "expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return Fail(path, "expected a colour");
        }

        // A channel that is missing or not a number takes the fallback without a log entry. Names
        // match in any case.
        float Channel(string name, float fallback)
        {
            foreach (var p in element.EnumerateObject())
            {
                if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.Number)
                {
                    return p.Value.GetSingle();
                }
            }

            return fallback;
        }

        value = new Color(Channel("r", 0f), Channel("g", 0f), Channel("b", 0f), Channel("a", 1f));
        return true;
    }

    // JSON has no infinite numbers, and stepped curves need infinite tangents: those travel as text.
    private static bool TryReadNonFinite(string? text, out double number)
    {
        (var known, number) = text switch
        {
            "Infinity" => (true, double.PositiveInfinity),
            "-Infinity" => (true, double.NegativeInfinity),
            "NaN" => (true, double.NaN),
            _ => (false, 0d),
        };
        return known;
    }

    /// <summary>
    /// The text forms must be those TryReadNonFinite knows, letter for letter, or the value could
    /// not be read back.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter writer, double number)
    {
        if (double.IsFinite(number))
        {
            writer.WriteNumberValue(number);
        }
        else
        {
            writer.WriteStringValue(double.IsNaN(number) ? "NaN" : number > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>
    /// Finite floats are written as floats, since widening them to double first would add digits.
    /// The others can be widened, as they end up as text.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter writer, float number)
    {
        if (float.IsFinite(number))
        {
            writer.WriteNumberValue(number);
        }
        else
        {
            WriteNumber(writer, (double)number);
        }
    }

    private static void WriteColor(Utf8JsonWriter writer, Color color)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", color.R);
        writer.WriteNumber("g", color.G);
        writer.WriteNumber("b", color.B);
        writer.WriteNumber("a", color.A);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Compares the generic definition itself, so a class derived from List&lt;T&gt; does not
    /// count. When the result is false, itemType is object and has no meaning.
    /// </summary>
    private static bool IsList(Type type, out Type itemType)
    {
        itemType = typeof(object);
        if (!type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>))
        {
            itemType = type.GetGenericArguments()[0];
            return true;
        }

        return false;
    }

    /// <summary>
    /// Returns false so that a reader can log and give up in one statement.
    /// </summary>
    private static bool Fail(string path, string reason)
    {
        EngineLog.LogError($"Cannot read '{path}': {reason}; the value is skipped.");
        return false;
    }

    /// <summary>
    /// Writes the stored fields in the order of StoredFields. The declared type is what the holder
    /// of the value promises, and decides whether "$type" is needed.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter writer, object obj, Type declared, int depth)
    {
        // A cycle of references would otherwise recurse until the stack overflows, which cannot be
        // caught.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"{obj.GetType().Name} is nested too deeply to be written (a reference cycle?).");
        }

        // The hook must run before the fields are read, so that what it prepares is written. An
        // exception from it is not caught here, unlike in Populate, and ends the write.
        if (obj is ISerializationCallbackReceiver receiver)
        {
            receiver.OnBeforeSerialize();
        }
        else
        {
            HooksOf(obj.GetType()).Before?.Invoke(obj, null);
        }

        writer.WriteStartObject();
        var type = obj.GetType();
        // The reader would build the declared type, so a value of another type has to name its
        // own. The form is the full type name, a comma and the plain assembly name.
        if (type != declared && depth > 0)
        {
            writer.WriteString(TypeMember, type.FullName + ", " + type.Assembly.GetName().Name);
        }

        foreach (var field in StoredFields(type))
        {
            // Such a field is left out altogether rather than written as null, so reading the text
            // back leaves it as it is.
            if (!CanWrite(field.FieldType))
            {
                continue;
            }

            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(obj), field.FieldType, depth + 1);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Names types that TryRead refuses as well. The test is on the declared type, so a field
    /// declared as object is not written whatever it holds.
    /// </summary>
    private static bool CanWrite(Type type) =>
        !typeof(Delegate).IsAssignableFrom(type) && !type.IsPointer && type != typeof(IntPtr) && type != typeof(UIntPtr)
        && !typeof(DataAsset).IsAssignableFrom(type) && type != typeof(object);

    /// <summary>
    /// Chooses the form by the value's run-time type, while the declared type serves for list
    /// detection and "$type". A nullable value is boxed as its plain type, so it meets the same
    /// cases.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, Type declared, int depth)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case char c:
                writer.WriteStringValue(c.ToString());
                return;
            // Enums are written by number, so renaming a member does not break stored content but
            // renumbering does.
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            case float f:
                WriteNumber(writer, f);
                return;
            case double d:
                WriteNumber(writer, d);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            // Needs its own case, as the conversion to a signed long further down would overflow
            // for the upper half of the range.
            case ulong ul:
                writer.WriteNumberValue(ul);
                return;
            case Color color:
                WriteColor(writer, color);
                return;
            case AnimationCurve curve:
                WriteCurve(writer, curve);
                return;
            case Gradient gradient:
                WriteGradient(writer, gradient);
                return;
        }

        var type = value.GetType();
        // With the cases above taken out, the integer types up to long are written here through
        // one conversion.
        if (type.IsPrimitive)
        {
            writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }

        if (value is IList list && (type.IsArray || IsList(declared, out _) || IsList(type, out _)))
        {
            // The item type is taken from the actual array or list and becomes the declared type
            // of its items, so an item of a derived class names its type.
            var itemType = type.IsArray ? type.GetElementType()! : (IsList(type, out var t) ? t : typeof(object));
            writer.WriteStartArray();
            foreach (var item in list)
            {
                WriteValue(writer, item, itemType, depth + 1);
            }

            writer.WriteEndArray();
            return;
        }

        // Collections with no list form become null, and so do assets met as list items, which
        // keeps the places of the items around them.
        if (value is IEnumerable || !CanWrite(type))
        {
            writer.WriteNullValue();
            return;
        }

        // The declared type loses its nullable wrapper first. A boxed value has the plain type, so
        // the two would differ and a needless "$type" would be written.
        WriteObject(writer, value, Nullable.GetUnderlyingType(declared) ?? declared, depth);
    }
}
