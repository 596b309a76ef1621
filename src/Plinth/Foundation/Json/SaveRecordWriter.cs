using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Newtonsoft.Json.Serialization;
using Unsafe = System.Runtime.CompilerServices.Unsafe;

namespace Plinth.Core;

/// <summary>
/// Walks a save document onto a <see cref="JsonTape"/> with the very tokens the serializer's walk gives under the save
/// settings (fields only, nulls left out, "$type" where a value's class is not the one its field would make), so the
/// stored text is the same to the byte. It allocates nothing once a type's writer is made: fields are read through
/// generated readers of their own type, so no number is boxed; lists are walked by their own enumerators; an amount's
/// digits go into the tape's buffer instead of a new text. A value it cannot write as the serializer would (a
/// converter, a serialization callback, a dictionary, a date) gives the walk up, with one log line for its type: the
/// caller then has the serializer walk the whole document, as before there was this writer.
/// </summary>
internal static class SaveRecordWriter
{
    private const string TypeProperty = "$type";
    private const string ValuesProperty = "$values";

    private static readonly ConcurrentDictionary<Type, Writer> _exact = new();
    private static readonly ConcurrentDictionary<Type, Writer> _declared = new();
    private static readonly ConcurrentDictionary<Type, bool> _reported = new();

    // Writers refer to one another (a record to its members' types, sometimes to itself): a batch is made whole under
    // this lock before any other thread can see a writer of it.
    private static readonly object _building = new();

    [ThreadStatic]
    private static Walk? _walk;

    /// <summary>
    /// Writes <paramref name="document"/> (the root, which gets no "$type") onto the tape. False when the walk met a value
    /// it leaves to the serializer: the tape is then empty again and ready for it.
    /// </summary>
    public static bool TryRecord(object document, JsonTape tape)
    {
        var walk = _walk ??= new Walk();
        walk.Begin(tape);
        try
        {
            if (ExactWriter(document.GetType()).WriteBoxed(walk, document, withType: false))
            {
                return true;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A writer that cannot be made for a type met on the way (or a fault of this writer's own) costs the save
            // nothing: the serializer writes the document.
            if (_reported.TryAdd(document.GetType(), true))
            {
                EngineLog.LogWarning($"The save is walked by the general serializer: {e.GetType().Name}: {e.Message}");
            }
        }
        finally
        {
            walk.End();
        }

        tape.Rewind();
        return false;
    }

    /// <summary>Makes the writers of <paramref name="type"/> and of what its fields hold, so a save's frame does not.</summary>
    public static void Prepare(Type type) => ExactWriter(type);

    /// <summary>Whether a value of <paramref name="type"/> is written here, not left to the serializer.</summary>
    internal static bool Writes(Type type) => ExactWriter(type) is not IUnsupported;

    private static Writer ExactWriter(Type type)
    {
        if (_exact.TryGetValue(type, out var writer))
        {
            return writer;
        }

        lock (_building)
        {
            var batch = new Batch();
            writer = batch.Exact(type);
            batch.Publish();
            return writer;
        }
    }

    /// <summary>The writers of one making, shown to other threads only once all of them are whole.</summary>
    private sealed class Batch
    {
        private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        private readonly Dictionary<Type, Writer> _exact = new();
        private readonly Dictionary<Type, Writer> _declared = new();
        private readonly List<Action> _fill = new();
        private readonly IContractResolver _contracts = Json.SaveContracts;

        public void Publish()
        {
            // Members are filled in once every writer they refer to exists.
            for (var i = 0; i < _fill.Count; i++)
            {
                _fill[i]();
            }

            foreach (var (type, writer) in _exact)
            {
                SaveRecordWriter._exact.TryAdd(type, writer);
            }

            foreach (var (type, writer) in _declared)
            {
                SaveRecordWriter._declared.TryAdd(type, writer);
            }
        }

        /// <summary>The writer of values whose class is exactly <paramref name="type"/>.</summary>
        public Writer Exact(Type type)
        {
            if (SaveRecordWriter._exact.TryGetValue(type, out var writer) || _exact.TryGetValue(type, out writer))
            {
                return writer;
            }

            try
            {
                writer = Make(type);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or MemberAccessException or TypeLoadException)
            {
                writer = Unsupported(type, e.Message);
            }

            _exact[type] = writer;
            return writer;
        }

        /// <summary>
        /// The writer of a field or element declared as <paramref name="type"/>: of a class others may derive from, it
        /// writes each value by its own class and names that class when it is not the one the declared type makes.
        /// </summary>
        public Writer Declared(Type type)
        {
            if (SaveRecordWriter._declared.TryGetValue(type, out var writer) || _declared.TryGetValue(type, out writer))
            {
                return writer;
            }

            if (type.IsValueType || type.IsSealed)
            {
                writer = Exact(type);
            }
            else
            {
                var created = _contracts.ResolveContract(type).CreatedType;
                var exact = type.IsAbstract || type.IsInterface ? null : Exact(type);
                writer = New(typeof(ByClassWriter<>).MakeGenericType(type), created, exact);
            }

            _declared[type] = writer;
            return writer;
        }

        private static Writer New(Type writerType, params object?[] arguments) => (Writer)Activator.CreateInstance(writerType, arguments)!;

        private static Writer Unsupported(Type type, string reason) => New(typeof(UnsupportedWriter<>).MakeGenericType(type), reason);

        private Writer Make(Type type)
        {
            if (type == typeof(BigNumber))
            {
                return new AmountWriter();
            }

            if (Nullable.GetUnderlyingType(type) is { } underlying)
            {
                return PrimitiveCode(underlying.IsEnum ? Enum.GetUnderlyingType(underlying) : underlying) is not null
                    ? New(typeof(NullableWriter<>).MakeGenericType(underlying), Exact(underlying))
                    : Unsupported(type, "a nullable value of a kind the writer leaves to the serializer");
            }

            var contract = _contracts.ResolveContract(type);
            if (contract.Converter is { CanWrite: true } || contract.OnSerializingCallbacks.Count > 0 || contract.OnSerializedCallbacks.Count > 0 || contract.IsReference == true)
            {
                return Unsupported(type, "a converter, a serialization callback or a reference of its own");
            }

            if (type == typeof(string))
            {
                return new TextWriter();
            }

            if (PrimitiveCode(type.IsEnum ? Enum.GetUnderlyingType(type) : type) is { } code)
            {
                return type.IsEnum
                    ? New(typeof(EnumWriter<,>).MakeGenericType(type, Enum.GetUnderlyingType(type)))
                    : New(typeof(PrimitiveWriter<>).MakeGenericType(type), code);
            }

            if (contract is JsonArrayContract list && list.CollectionItemType is { } item && list.ItemConverter is null && list.ItemIsReference is null
                && list.ItemTypeNameHandling is null && list.ItemReferenceLoopHandling is null)
            {
                if (type.IsSZArray)
                {
                    return New(typeof(ArrayWriter<>).MakeGenericType(item), Declared(item));
                }

                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                {
                    return New(typeof(ListWriter<>).MakeGenericType(item), Declared(item));
                }
            }

            if (contract is JsonObjectContract members && IsOwnType(type))
            {
                return MakeObject(type, members);
            }

            return Unsupported(type, $"a value the serializer writes as {contract.GetType().Name}");
        }

        private Writer MakeObject(Type type, JsonObjectContract contract)
        {
            if (contract.ExtensionDataGetter != null || contract.ItemConverter != null || contract.ItemIsReference != null
                || contract.ItemTypeNameHandling != null || contract.ItemReferenceLoopHandling != null)
            {
                return Unsupported(type, "settings of its own for what it holds");
            }

            var fields = new List<(JsonProperty Property, FieldInfo Field)>();
            foreach (var property in contract.Properties)
            {
                if (property.Ignored || !property.Readable)
                {
                    continue;
                }

                if (property.ShouldSerialize != null || property.GetIsSpecified != null || property.Converter != null || property.ItemConverter != null
                    || property.TypeNameHandling != null || property.ItemTypeNameHandling != null || property.NullValueHandling != null
                    || property.DefaultValueHandling != null || property.ReferenceLoopHandling != null || property.ItemReferenceLoopHandling != null
                    || property.IsReference != null || property.ItemIsReference != null || property.Required != Newtonsoft.Json.Required.Default
                    || !IsPlainName(property.PropertyName))
                {
                    return Unsupported(type, $"settings of its own for the member \"{property.PropertyName}\"");
                }

                if (property.DeclaringType?.GetField(property.UnderlyingName ?? string.Empty, Fields) is not { } field)
                {
                    return Unsupported(type, $"the member \"{property.PropertyName}\", which is no field");
                }

                fields.Add((property, field));
            }

            var byEquals = !type.IsValueType && type.GetMethod(nameof(Equals), [typeof(object)])?.DeclaringType != typeof(object);
            var writer = New(typeof(ObjectWriter<>).MakeGenericType(type), byEquals);
            _fill.Add(() =>
            {
                try
                {
                    var written = new Member[fields.Count];
                    for (var i = 0; i < written.Length; i++)
                    {
                        var (property, field) = fields[i];
                        written[i] = (Member)Activator.CreateInstance(
                            typeof(FieldMember<,>).MakeGenericType(type, field.FieldType), property.PropertyName, Reader(type, field), Declared(field.FieldType))!;
                    }

                    ((IObjectWriter)writer).SetMembers(written);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or MemberAccessException or TypeLoadException)
                {
                    ((IObjectWriter)writer).SetFailure(e.Message);
                }
            });
            return writer;
        }

        // Loads the field itself: a compiled expression reads a field it may not see through reflection, boxing it.
        private static Delegate Reader(Type owner, FieldInfo field)
        {
            var method = new DynamicMethod("Read_" + field.Name, field.FieldType, [owner], typeof(SaveRecordWriter).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            if (owner.IsValueType)
            {
                il.Emit(OpCodes.Ldarga_S, (byte)0);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_0);
            }

            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate(typeof(Func<,>).MakeGenericType(owner, field.FieldType));
        }

        // The writer makes objects only of the program's own records: the platform's types and the serializer's own
        // have converters and wrappers of their own inside the serializer.
        private static bool IsOwnType(Type type) =>
            type.Assembly != typeof(object).Assembly && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
            && type.Namespace?.StartsWith("Newtonsoft", StringComparison.Ordinal) != true;

        // A name the serializer writes as it stands, unescaped.
        private static bool IsPlainName(string? name) =>
            !string.IsNullOrEmpty(name) && name.AsSpan().IndexOfAnyExcept("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_") < 0;
    }

    /// <summary>The type code of a number, truth value or character the tape keeps by its own type; none for others.</summary>
    private static TypeCode? PrimitiveCode(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double or TypeCode.Boolean or TypeCode.Int16 or TypeCode.UInt16
            or TypeCode.UInt32 or TypeCode.UInt64 or TypeCode.Byte or TypeCode.SByte or TypeCode.Char when !type.IsEnum => Type.GetTypeCode(type),
        _ => null,
    };

    /// <summary>One document's walk: the tape, and the objects and lists open on the way down, to find a record inside itself.</summary>
    private sealed class Walk
    {
        // Deeper than any record the game saves, so the first save does not grow it.
        private readonly List<(object Value, bool ByEquals)> _open = new(JsonTape.KeptDepth);

        public JsonTape Tape { get; private set; } = null!;

        public void Begin(JsonTape tape)
        {
            Tape = tape;
            _open.Clear();
        }

        public void End()
        {
            Tape = null!;
            _open.Clear();
        }

        /// <summary>
        /// False when <paramref name="value"/> is one of the objects open around it (or equal to one that says so): the
        /// serializer reports that loop and leaves the member out, so it is given that document.
        /// </summary>
        public bool Enter(object value, bool byEquals)
        {
            foreach (var (open, openByEquals) in _open)
            {
                if (ReferenceEquals(open, value) || (openByEquals && open.Equals(value)))
                {
                    return false;
                }
            }

            _open.Add((value, byEquals));
            return true;
        }

        public void Leave() => _open.RemoveAt(_open.Count - 1);

        public void WriteType(Type type)
        {
            Tape.WritePropertyName(TypeProperty, false);
            Tape.WriteValue(Json.SavedTypeName(type));
        }

        /// <summary>Gives the walk up at a value only the serializer writes; its type is logged once.</summary>
        public bool GiveUp(Type type, string reason)
        {
            if (_reported.TryAdd(type, true))
            {
                EngineLog.Log($"Saves holding {type.FullName} are walked by the general serializer: {reason}.");
            }

            return false;
        }
    }

    private abstract class Writer
    {
        /// <summary>Writes a value held as an object; false gives the walk up.</summary>
        public abstract bool WriteBoxed(Walk walk, object value, bool withType);
    }

    // Written so that code not yet optimised allocates nothing either: a save runs a minute apart, and a check of a
    // struct against null boxes it until the method is compiled again.
    private abstract class Writer<T> : Writer
    {
        /// <summary>Whether the value is left out as a member and written as null as an element.</summary>
        public virtual bool IsNull(T value) => false;

        /// <summary>Writes the value; <paramref name="withType"/> names its class first. False gives the walk up.</summary>
        public abstract bool Write(Walk walk, T value, bool withType);

        public override bool WriteBoxed(Walk walk, object value, bool withType) => Write(walk, (T)value, withType);
    }

    private interface IUnsupported;

    private interface IObjectWriter
    {
        void SetMembers(Member[] members);

        /// <summary>Its members could not be read: every value of it is left to the serializer.</summary>
        void SetFailure(string reason);
    }

    private sealed class UnsupportedWriter<T>(string reason) : Writer<T>, IUnsupported
    {
        public override bool IsNull(T value) => !typeof(T).IsValueType && value is null;

        public override bool Write(Walk walk, T value, bool withType) => walk.GiveUp(typeof(T), reason);
    }

    /// <summary>A field or element of a class others derive from: each value is written by its own class.</summary>
    private sealed class ByClassWriter<T>(Type created, Writer? exact) : Writer<T>
        where T : class
    {
        public override bool IsNull(T value) => value is null;

        public override bool Write(Walk walk, T value, bool withType)
        {
            var type = value.GetType();
            var writer = type == typeof(T) && exact != null ? exact : ExactWriter(type);
            return writer.WriteBoxed(walk, value, withType: type != created);
        }
    }

    private sealed class TextWriter : Writer<string>
    {
        public override bool IsNull(string value) => value is null;

        public override bool Write(Walk walk, string value, bool withType)
        {
            walk.Tape.WriteValue(value);
            return true;
        }
    }

    private sealed class PrimitiveWriter<T>(TypeCode code) : Writer<T>
        where T : struct
    {
        public override bool Write(Walk walk, T value, bool withType)
        {
            Primitive.Write(walk.Tape, code, value);
            return true;
        }
    }

    /// <summary>An enumeration is written as its number, of its underlying type.</summary>
    private sealed class EnumWriter<TEnum, TNumber> : Writer<TEnum>
        where TEnum : struct, Enum
        where TNumber : struct
    {
        private readonly TypeCode _code = Type.GetTypeCode(typeof(TNumber));

        public override bool Write(Walk walk, TEnum value, bool withType)
        {
            Primitive.Write(walk.Tape, _code, Unsafe.As<TEnum, TNumber>(ref value));
            return true;
        }
    }

    private static class Primitive
    {
        public static void Write<T>(JsonTape tape, TypeCode code, T value)
            where T : struct
        {
            switch (code)
            {
                case TypeCode.Int32: tape.WriteValue(Unsafe.As<T, int>(ref value)); break;
                case TypeCode.Int64: tape.WriteValue(Unsafe.As<T, long>(ref value)); break;
                case TypeCode.Single: tape.WriteValue(Unsafe.As<T, float>(ref value)); break;
                case TypeCode.Double: tape.WriteValue(Unsafe.As<T, double>(ref value)); break;
                case TypeCode.Boolean: tape.WriteValue(Unsafe.As<T, bool>(ref value)); break;
                case TypeCode.Int16: tape.WriteValue(Unsafe.As<T, short>(ref value)); break;
                case TypeCode.UInt16: tape.WriteValue(Unsafe.As<T, ushort>(ref value)); break;
                case TypeCode.UInt32: tape.WriteValue(Unsafe.As<T, uint>(ref value)); break;
                case TypeCode.UInt64: tape.WriteValue(Unsafe.As<T, ulong>(ref value)); break;
                case TypeCode.Byte: tape.WriteValue(Unsafe.As<T, byte>(ref value)); break;
                case TypeCode.SByte: tape.WriteValue(Unsafe.As<T, sbyte>(ref value)); break;
                case TypeCode.Char: tape.WriteValue(Unsafe.As<T, char>(ref value)); break;
                default: throw new InvalidOperationException($"No number of type {code} on a save's tape.");
            }
        }
    }

    /// <summary>A nullable number: left out when empty; floats keep the serializer's nullable token, which writes apart.</summary>
    private sealed class NullableWriter<T>(Writer<T> inner) : Writer<T?>
        where T : struct
    {
        public override bool IsNull(T? value) => !value.HasValue;

        public override bool Write(Walk walk, T? value, bool withType)
        {
            if (value is not { } some)
            {
                walk.Tape.WriteNull();
                return true;
            }

            if (typeof(T) == typeof(float))
            {
                walk.Tape.WriteValue((float?)Unsafe.As<T, float>(ref some));
                return true;
            }

            if (typeof(T) == typeof(double))
            {
                walk.Tape.WriteValue((double?)Unsafe.As<T, double>(ref some));
                return true;
            }

            return inner.Write(walk, some, withType: false);
        }
    }

    /// <summary>An amount, as the object of its one text member; its digits are formatted into the tape.</summary>
    private sealed class AmountWriter : Writer<BigNumber>
    {
        public override bool Write(Walk walk, BigNumber value, bool withType)
        {
            var tape = walk.Tape;
            tape.WriteStartObject();
            if (withType)
            {
                walk.WriteType(typeof(BigNumber));
            }

            tape.WritePropertyName(nameof(BigNumber.stringValue), false);
            tape.WriteAmount(value);
            tape.WriteEndObject();
            return true;
        }
    }

    private abstract class Member;

    private abstract class Member<TOwner> : Member
    {
        public abstract bool Write(Walk walk, TOwner owner);
    }

    private sealed class FieldMember<TOwner, TValue>(string name, Func<TOwner, TValue> read, Writer<TValue> writer) : Member<TOwner>
    {
        public override bool Write(Walk walk, TOwner owner)
        {
            var value = read(owner);
            if (writer.IsNull(value))
            {
                return true;
            }

            walk.Tape.WritePropertyName(name, false);
            return writer.Write(walk, value, withType: false);
        }
    }

    private sealed class ObjectWriter<T>(bool byEquals) : Writer<T>, IObjectWriter
    {
        private Member<T>[] _members = [];
        private string? _failure;

        public void SetMembers(Member[] members) => _members = Array.ConvertAll(members, static m => (Member<T>)m);

        public void SetFailure(string reason) => _failure = reason;

        public override bool IsNull(T value) => !typeof(T).IsValueType && value is null;

        public override bool Write(Walk walk, T value, bool withType)
        {
            if (_failure != null)
            {
                return walk.GiveUp(typeof(T), _failure);
            }

            // Structs are never taken for their own containers.
            var open = !typeof(T).IsValueType;
            if (open && !walk.Enter(value!, byEquals))
            {
                return false;
            }

            var tape = walk.Tape;
            tape.WriteStartObject();
            if (withType)
            {
                walk.WriteType(typeof(T));
            }

            foreach (var member in _members)
            {
                if (!member.Write(walk, value))
                {
                    return false;
                }
            }

            tape.WriteEndObject();
            if (open)
            {
                walk.Leave();
            }

            return true;
        }
    }

    private sealed class ListWriter<T>(Writer<T> items) : Writer<List<T>>
    {
        public override bool IsNull(List<T> value) => value is null;

        public override bool Write(Walk walk, List<T> value, bool withType)
        {
            if (!walk.Enter(value, byEquals: false))
            {
                return false;
            }

            var tape = walk.Tape;
            StartArray(walk, value.GetType(), withType);
            foreach (var item in value)
            {
                if (!WriteItem(walk, items, item))
                {
                    return false;
                }
            }

            EndArray(tape, withType);
            walk.Leave();
            return true;
        }
    }

    private sealed class ArrayWriter<T>(Writer<T> items) : Writer<T[]>
    {
        public override bool IsNull(T[] value) => value is null;

        public override bool Write(Walk walk, T[] value, bool withType)
        {
            if (!walk.Enter(value, byEquals: false))
            {
                return false;
            }

            StartArray(walk, value.GetType(), withType);
            foreach (var item in value)
            {
                if (!WriteItem(walk, items, item))
                {
                    return false;
                }
            }

            EndArray(walk.Tape, withType);
            walk.Leave();
            return true;
        }
    }

    /// <summary>A list that must name its class is an object of its "$type" and its "$values".</summary>
    private static void StartArray(Walk walk, Type type, bool withType)
    {
        if (withType)
        {
            walk.Tape.WriteStartObject();
            walk.WriteType(type);
            walk.Tape.WritePropertyName(ValuesProperty, false);
        }

        walk.Tape.WriteStartArray();
    }

    private static void EndArray(JsonTape tape, bool withType)
    {
        tape.WriteEndArray();
        if (withType)
        {
            tape.WriteEndObject();
        }
    }

    private static bool WriteItem<T>(Walk walk, Writer<T> items, T item)
    {
        if (items.IsNull(item))
        {
            walk.Tape.WriteNull();
            return true;
        }

        return items.Write(walk, item, withType: false);
    }
}
