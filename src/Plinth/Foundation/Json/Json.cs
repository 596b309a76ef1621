using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Plinth.Core;

/// <summary>
/// The one set of JSON settings every saved record goes through, and the compression of a JSON document into
/// the text stored on the device and sent to the backend (Base64 of GZip of UTF-16 little-endian).
/// </summary>
public static partial class Json
{
    public const long DefaultMaxDecompressedBytes = 64L * 1024 * 1024;

    /// <summary>Far above the values of any real save (a thousand records hold some tens of thousands).</summary>
    public const int DefaultMaxElements = 1_000_000;

    /// <summary>A document that fails this often is not a save that drifted from its types but damage or an attack.</summary>
    public const int DefaultMaxErrors = 10_000;

    /// <summary>Errors of one read or write logged one by one; the rest are counted in one closing line.</summary>
    public const int LoggedErrorsPerDocument = 5;

    private const int GzipTrailerLength = 8;

    private const int MaxLoggedMessage = 500;

    // A buffer grown past this (in bytes or characters) by an unusually large document is let go rather than kept for
    // the thread's life.
    private const int MaxKeptCompressBuffer = 4 * 1024 * 1024;

    private static readonly ZLibCompressionOptions _compression = new() { CompressionLevel = 2 };

    [ThreadStatic]
    private static MemoryStream? _compressOutput;

    [ThreadStatic]
    private static StringBuilder? _serializeBuffer;

    [ThreadStatic]
    private static CompressingTextWriter? _saveWriter;

    private static int _writingPrepared;

    // A save is recorded at every write; the serializer holds no state between documents, so one per thread will do.
    [ThreadStatic]
    private static JsonSerializer? _tapeSerializer;

    // Header (deflate, no flags, no time, unknown system), one empty final block, CRC-32 0 and length 0.
    private static readonly byte[] _emptyGzipMember = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    private static readonly AllowListBinder _binder = new();
    private static readonly JsonSerializerSettings _serializerSettings = CreateSettings();

    // Writing names each type as the binder gives it, already without assembly details: the serializer's own trimming
    // would build the same name again, in three fresh strings, for every record of a save.
    private static readonly JsonSerializerSettings _writerSettings = CreateWriterSettings();

    /// <summary>
    /// The most bytes <see cref="Decompress"/> inflates before it gives up. Saves come from preferences a user can
    /// edit and from the backend, so a small text must not be able to expand into all of memory.
    /// </summary>
    public static long MaxDecompressedBytes { get; set; } = DefaultMaxDecompressedBytes;

    /// <summary>
    /// The most values (objects, arrays, numbers, texts) one document may hold. The text is checked against it before
    /// anything is built, so a small hostile save costs neither the memory nor the time of its millions of elements.
    /// </summary>
    public static int MaxElements { get; set; } = DefaultMaxElements;

    /// <summary>The most errors one read or write goes on after; past it the document is given up with one error.</summary>
    public static int MaxErrors { get; set; } = DefaultMaxErrors;

    /// <summary>
    /// Lets "$type" name this type when reading. Only registered types are created from a type name; any other name
    /// reads as a type that does not exist, so text from outside can never make the reader build arbitrary objects.
    /// </summary>
    public static void RegisterType(Type type) => _binder.Allow(type);

    public static void RegisterTypes(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            _binder.Allow(type);
        }
    }

    public static bool IsRegistered(Type type) => _binder.IsAllowed(type);

    /// <summary>Writes <paramref name="data"/>; the root never gets a "$type".</summary>
    public static string Serialize<T>(T data, Formatting formatting = Formatting.None)
    {
        // A save's text is written into a builder kept for the next one, instead of one that grows by doubling each
        // time; a serialization inside this one (a converter's) takes a builder of its own.
        var builder = _serializeBuffer ?? new StringBuilder(4096);
        _serializeBuffer = null;
        try
        {
            using (var text = new StringWriter(builder, CultureInfo.InvariantCulture))
            {
                Write(text, data, formatting);
            }

            return builder.ToString();
        }
        finally
        {
            builder.Clear();
            if (builder.Capacity <= MaxKeptCompressBuffer)
            {
                _serializeBuffer = builder;
            }
        }
    }

    /// <summary>
    /// <see cref="Serialize{T}"/> of a save document: every type named by a "$type" in it is one the program itself
    /// saves, so it is allowed to be read back from then on.
    /// </summary>
    internal static string SerializeSave<T>(T data)
    {
        var outer = AllowListBinder.ClaimWritten;
        AllowListBinder.ClaimWritten = true;
        try
        {
            return Serialize(data);
        }
        finally
        {
            AllowListBinder.ClaimWritten = outer;
        }
    }

    /// <summary>
    /// <c>Compress(SerializeSave(data))</c>, the same text, but the document is compressed while it is written: no
    /// string or copy of the whole document is made, and a worker deflates the part written so far.
    /// </summary>
    internal static string SerializeAndCompressSave<T>(T data) => Convert.ToBase64String(SerializeAndCompressSaveToBytes(data));

    /// <summary>Whether a worker deflates a save's full chunks while the rest is written; off, the writing thread does all.</summary>
    internal static bool DeflateOnWorker { get; set; } = true;

    /// <summary>The GZip member whose Base64 <see cref="SerializeAndCompressSave{T}"/> gives.</summary>
    internal static byte[] SerializeAndCompressSaveToBytes<T>(T data)
    {
        var outer = AllowListBinder.ClaimWritten;
        AllowListBinder.ClaimWritten = true;
        var writer = _saveWriter ?? new CompressingTextWriter(_compression);
        _saveWriter = null;
        try
        {
            writer.Begin(DeflateOnWorker);
            Write(writer, data, Formatting.None);
            var member = writer.Finish();
            return member.IsEmpty ? _emptyGzipMember.ToArray() : member.ToArray();
        }
        finally
        {
            AllowListBinder.ClaimWritten = outer;
            _saveWriter = writer;
        }
    }

    /// <summary>
    /// The serializer's walk of a save document (the records read as they are now) kept on <paramref name="tape"/>,
    /// which is emptied first: what <see cref="SerializeAndCompressSaveToBytes{T}"/> does on the calling thread before
    /// any text exists. The types the document names are allowed from then on, as there.
    /// </summary>
    internal static void RecordSave<T>(T data, JsonTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var outer = AllowListBinder.ClaimWritten;
        AllowListBinder.ClaimWritten = true;
        tape.Clear();
        try
        {
            // The document's own writer walks it without allocating; a value it leaves alone has the serializer walk it all.
            if (data is not null && SaveRecordWriter.TryRecord(data, tape))
            {
                return;
            }

            using var scope = ErrorScope.Begin();
            (_tapeSerializer ??= JsonSerializer.Create(_writerSettings)).Serialize(tape, data, null);
        }
        finally
        {
            AllowListBinder.ClaimWritten = outer;
        }
    }

    /// <summary>The contracts a save is written by: its writer follows them as the serializer does.</summary>
    internal static IContractResolver SaveContracts => _writerSettings.ContractResolver!;

    /// <summary>The "$type" a save names <paramref name="type"/> by; in a save document it is allowed to be read back from then on.</summary>
    internal static string SavedTypeName(Type type)
    {
        _binder.BindToName(type, out _, out var name);
        return name!;
    }

    /// <summary>
    /// The GZip member of the text a recorded save stands for: the same bytes <see cref="SerializeAndCompressSaveToBytes{T}"/>
    /// gives for the records as they were recorded. Any thread; the tape is only read.
    /// </summary>
    internal static byte[] CompressRecordedSave(JsonTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var writer = _saveWriter ?? new CompressingTextWriter(_compression);
        _saveWriter = null;
        try
        {
            // Already off the frame: deflating on this thread costs no frame and keeps the worker pool free.
            writer.Begin(useWorker: false);
            using (var json = new JsonTextWriter(writer) { Formatting = Formatting.None, CloseOutput = false })
            {
                tape.WriteTo(json);
            }

            var member = writer.Finish();
            return member.IsEmpty ? _emptyGzipMember.ToArray() : member.ToArray();
        }
        finally
        {
            _saveWriter = writer;
        }
    }

    /// <summary>
    /// Makes, on the calling thread, what the serializer otherwise makes during a save's first write: the contracts of
    /// the save document, of every type a save may name and of the types their fields hold, the readers of those fields
    /// and the names written for the types. Once per process; later calls return at once. Run on a worker once the game
    /// is up, so the frame of the first save does not pay for some megabytes of reflection and generated code.
    /// </summary>
    internal static void PrepareSaveWriting()
    {
        if (Interlocked.Exchange(ref _writingPrepared, 1) != 0)
        {
            return;
        }

        var resolver = _writerSettings.ContractResolver!;
        var seen = new HashSet<Type>();
        var next = new Stack<Type>(_binder.AllowedTypes);
        next.Push(typeof(SaveStorageManager.SaveItemsContainer));
        while (next.TryPop(out var type))
        {
            if (!seen.Add(type) || type.ContainsGenericParameters)
            {
                continue;
            }

            if (_binder.IsAllowed(type))
            {
                _binder.BindToName(type, out _, out _);
            }

            switch (resolver.ResolveContract(type))
            {
                case JsonObjectContract members:
                    // A field's reader is generated at its first read: read each once from a blank instance.
                    var blank = type.IsAbstract || type.IsInterface ? null : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
                    foreach (var property in members.Properties)
                    {
                        if (property.PropertyType is { } fieldType)
                        {
                            next.Push(fieldType);
                        }

                        if (blank != null && property.Readable && property.ValueProvider is { } reader)
                        {
                            reader.GetValue(blank);
                        }
                    }

                    break;
                case JsonArrayContract list when list.CollectionItemType is { } item:
                    next.Push(item);
                    break;
                case JsonDictionaryContract map:
                    if (map.DictionaryKeyType is { } key)
                    {
                        next.Push(key);
                    }

                    if (map.DictionaryValueType is { } value)
                    {
                        next.Push(value);
                    }

                    break;
            }
        }

        PrepareRecordWriters(seen);
    }

    /// <summary>
    /// Makes the save writer's writers of every type a save may hold, and has each run once over a blank record, so
    /// the code they run is compiled here and not on the frame of the first save.
    /// </summary>
    private static void PrepareRecordWriters(HashSet<Type> types)
    {
        var scratch = new JsonTape();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            try
            {
                SaveRecordWriter.Prepare(type);
                if (type.IsClass && !type.IsAbstract && type != typeof(string) && !type.IsArray && SaveRecordWriter.Writes(type))
                {
                    SaveRecordWriter.TryRecord(System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type), scratch);
                }
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or MemberAccessException or TypeLoadException or InvalidOperationException)
            {
                // A type that cannot be made blank is prepared at its first save instead.
                EngineLog.Log($"The save writer of {type.FullName} is not prepared ahead: {e.Message}");
            }

            scratch.Rewind();
        }
    }

    /// <summary>
    /// The "timestamp" of the save document in a raw (compressed) save, read from its text alone: no record is built,
    /// so any thread may ask. 0 when the text holds no readable document (as reading the document would find), or no
    /// timestamp.
    /// </summary>
    internal static long ReadSaveTimestamp(string rawSave)
    {
        ArgumentNullException.ThrowIfNull(rawSave);
        try
        {
            return ReadDocumentTimestamp(CutOverlongDigits(Decompress(rawSave)));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return 0;
        }
    }

    /// <summary><see cref="ReadSaveTimestamp"/> of a document already decompressed (and cut by <see cref="CutOverlongDigits"/>).</summary>
    internal static long ReadDocumentTimestamp(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            CheckSize(json);
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject)
            {
                return 0;
            }

            long timestamp = 0;
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                var name = (string)reader.Value!;
                reader.Read();
                if (name == nameof(SaveStorageManager.SaveItemsContainer.timestamp) && reader.TokenType is JsonToken.Integer or JsonToken.String)
                {
                    // As the document's reader takes it: a whole number, also written as a text.
                    timestamp = Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture);
                }
                else
                {
                    reader.Skip();
                }
            }

            // The rest must read too: a document cut short is no document.
            return reader.TokenType == JsonToken.EndObject && !reader.Read() ? timestamp : 0;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException or ArgumentException or OverflowException or InvalidCastException)
        {
            return 0;
        }
    }

    /// <summary>Reads a <typeparamref name="T"/>; the default of T when the text holds no readable document.</summary>
    public static T? Deserialize<T>(string json)
    {
        using var scope = ErrorScope.Begin();
        if (!TryParse(json, out var document))
        {
            return default;
        }

        try
        {
            using var reader = new JTokenReader(document);
            return JsonSerializer.Create(_serializerSettings).Deserialize<T>(reader);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException)
        {
            // An error at the top level, where nothing can be skipped: no document.
            if (scope?.Abandoned != true)
            {
                LogError(e.Message);
            }

            return default;
        }
    }

    /// <summary>Reads <paramref name="json"/> into an existing object: members present in the text are set, the others stay.</summary>
    public static void Pupulate(object obj, string json)
    {
        ArgumentNullException.ThrowIfNull(obj);
        using var scope = ErrorScope.Begin();
        if (!TryParse(json, out var document))
        {
            return;
        }

        try
        {
            using var reader = new JTokenReader(document);
            JsonSerializer.Create(_serializerSettings).Populate(reader, obj);
        }
        catch (JsonException e)
        {
            LogError(e.Message);
        }
    }

    public static string Compress(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var length = Encoding.Unicode.GetByteCount(json);
        var bytes = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Encoding.Unicode.GetBytes(json, bytes);
            return Compress(bytes.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static void Write<T>(TextWriter text, T data, Formatting formatting)
    {
        using var scope = ErrorScope.Begin();
        var serializer = JsonSerializer.Create(_writerSettings);
        serializer.Formatting = formatting;
        using var writer = new JsonTextWriter(text) { Formatting = formatting, CloseOutput = false };
        serializer.Serialize(writer, data, null);
    }

    /// <summary>Base64 of GZip of <paramref name="utf16"/>, the bytes of a text in UTF-16 little-endian.</summary>
    private static string Compress(ReadOnlySpan<byte> utf16)
    {
        if (utf16.Length == 0)
        {
            // The platform compressor writes nothing at all for no input; a reader expects a member all the same.
            return Convert.ToBase64String(_emptyGzipMember);
        }

        // The compressed output lives in a buffer kept for the next save. Level 2 writes the same format in a fifth of
        // the default level's time (a save of 1 000 records: 0.9 ms against 4.8 ms) for a text a fifth larger; level 1
        // would save 0.4 ms more but make it nearly twice as large.
        var output = _compressOutput ??= new MemoryStream();
        try
        {
            output.SetLength(0);
            using (var gzip = new GZipStream(output, _compression, leaveOpen: true))
            {
                gzip.Write(utf16);
            }

            return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
        }
        finally
        {
            if (output.Capacity > MaxKeptCompressBuffer)
            {
                _compressOutput = null;
            }
        }
    }

    /// <summary>
    /// The inverse of <see cref="Compress"/>. Text that is not Base64 or not GZip, and data that would inflate past
    /// <see cref="MaxDecompressedBytes"/>, fail with an exception.
    /// </summary>
    public static string Decompress(string json) => Decompress(json, MaxDecompressedBytes);

    internal static string Decompress(string json, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(json);
        var compressed = Convert.FromBase64String(json);
        if (compressed.Length < GzipTrailerLength)
        {
            throw new InvalidDataException("Compressed text is incomplete: it is shorter than a compressed member.");
        }

        // The trailer's length (modulo 4 GiB) sizes the buffer once; the reading below still holds to the limit.
        var declared = BinaryPrimitives.ReadUInt32LittleEndian(compressed.AsSpan(^4));
        if (declared > maxBytes)
        {
            throw new InvalidDataException($"Compressed text inflates past the limit of {maxBytes} bytes.");
        }

        using var input = new MemoryStream(compressed, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream((int)Math.Min(declared, Array.MaxLength));
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > maxBytes)
            {
                throw new InvalidDataException($"Compressed text inflates past the limit of {maxBytes} bytes.");
            }

            output.Write(buffer, 0, read);
        }

        // The inflater stops quietly at the end of a cut stream; the length in the member's trailer tells.
        if (declared != unchecked((uint)output.Length))
        {
            throw new InvalidDataException("Compressed text is incomplete: its data ends before the length it declares.");
        }

        return Encoding.Unicode.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>Logs every error as a warning and marks it handled, so only the member or element concerned is skipped.</summary>
    /// <remarks>
    /// Past <see cref="MaxErrors"/> errors in one document the error is left unhandled, so the whole read or write
    /// is given up with one error instead of paying for millions of bad elements one by one.
    /// </remarks>
    public static void HandleDeserializationError(object? sender, Newtonsoft.Json.Serialization.ErrorEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (ErrorScope.Current is { } scope && !scope.Count())
        {
            return;
        }

        if (ErrorScope.Current?.Quiet != true)
        {
            LogError(args.ErrorContext.Error.Message);
        }

        args.ErrorContext.Handled = true;
    }

    /// <summary>
    /// Checks the syntax of the whole text first and reads the records from the parsed tokens. A value of the wrong
    /// kind (an object where a number belongs) then fails only its own member: reading straight from the text would
    /// leave the reader inside the bad value and lose the whole document.
    /// </summary>
    private static bool TryParse(string? json, out JToken document)
    {
        document = JValue.CreateNull();
        if (string.IsNullOrWhiteSpace(json))
        {
            return false;
        }

        try
        {
            json = CutOverlongDigits(json);
            CheckSize(json);
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            document = JToken.ReadFrom(reader);
            if (reader.Read())
            {
                throw new JsonReaderException($"Additional text found after the document at line {reader.LineNumber}, position {reader.LinePosition}.");
            }

            return true;
        }
        catch (JsonReaderException e)
        {
            LogError(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The text with every run of digits longer than any amount cut to one digit past the longest: what reads it then
    /// refuses the value as it would the whole run, and a hostile run of millions of digits never reaches the reader,
    /// whose buffers and values would each hold a copy of it. A text without such a run is given back as it is.
    /// </summary>
    internal static string CutOverlongDigits(string json)
    {
        const int Kept = BigNumber.MaxTextLength + 1;
        var text = json.AsSpan();
        StringBuilder? cut = null;
        var copied = 0;
        var at = text.IndexOfAnyInRange('0', '9');
        while (at >= 0)
        {
            var length = text[at..].IndexOfAnyExceptInRange('0', '9');
            if (length < 0)
            {
                length = text.Length - at;
            }

            if (length > Kept)
            {
                cut ??= new StringBuilder(text.Length - length + Kept);
                cut.Append(text[copied..(at + Kept)]);
                copied = at + length;
            }

            var next = text[(at + length)..].IndexOfAnyInRange('0', '9');
            at = next < 0 ? -1 : at + length + next;
        }

        return cut == null ? json : cut.Append(text[copied..]).ToString();
    }

    /// <summary>Counts the values of the text without building anything; past <see cref="MaxElements"/> it fails.</summary>
    private static void CheckSize(string json)
    {
        var limit = MaxElements;
        var elements = 0;
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonToken.PropertyName or JsonToken.EndObject or JsonToken.EndArray or JsonToken.Comment)
                && ++elements > limit)
            {
                throw new JsonReaderException(
                    $"The document holds more than {limit} values; reading stopped at line {reader.LineNumber}, position {reader.LinePosition}.");
            }
        }
    }

    /// <summary>A message that quotes a value from the text quotes at most the start of it: a hostile value is megabytes.</summary>
    private static void LogError(string message) => EngineLog.LogWarning("Json deserialization error: "
        + (message.Length <= MaxLoggedMessage ? message : $"{message.AsSpan(0, MaxLoggedMessage)}... ({message.Length} characters)"));

    private static JsonSerializerSettings CreateSettings() => new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
        SerializationBinder = _binder,
        ContractResolver = new CustomContractResolver(),
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        Error = HandleDeserializationError,

        // Strings are read as written: a text that looks like a date must not come back reformatted.
        DateParseHandling = DateParseHandling.None,
    };

    private static JsonSerializerSettings CreateWriterSettings()
    {
        var settings = CreateSettings();
        settings.TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Full;
        return settings;
    }

    /// <summary>
    /// The errors of one outermost read or write on this thread: the first few are logged, the rest counted in one
    /// closing line, and past <see cref="MaxErrors"/> the document is given up.
    /// </summary>
    private sealed class ErrorScope : IDisposable
    {
        [ThreadStatic]
        private static ErrorScope? _current;

        private int _errors;

        public static ErrorScope? Current => _current;

        public bool Abandoned { get; private set; }

        public bool Quiet => _errors > LoggedErrorsPerDocument;

        /// <summary>A new scope, or none inside one already open (the outer one counts).</summary>
        public static ErrorScope? Begin()
        {
            if (_current != null)
            {
                return null;
            }

            _current = new ErrorScope();
            return _current;
        }

        /// <summary>Counts one error; false when the document is given up and the error must not be handled.</summary>
        public bool Count()
        {
            if (Abandoned)
            {
                return false;
            }

            if (++_errors > MaxErrors)
            {
                Abandoned = true;
                EngineLog.LogError($"Json deserialization error: more than {MaxErrors} errors in one document; the rest of it is not read.");
                return false;
            }

            return true;
        }

        public void Dispose()
        {
            _current = null;
            var unlogged = Math.Min(_errors, MaxErrors) - LoggedErrorsPerDocument;
            if (unlogged > 0)
            {
                LogError($"{unlogged} more errors like these in the same document were not logged.");
            }
        }
    }

    /// <summary>Fields only, own fields first and then each base's, named exactly as declared.</summary>
    public sealed class CustomContractResolver : DefaultContractResolver
    {
        private const BindingFlags DeclaredFields =
            BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        protected override JsonObjectContract CreateObjectContract(Type objectType)
        {
            var contract = base.CreateObjectContract(objectType);
            if (objectType == typeof(BigNumber) && contract.Properties.GetProperty(nameof(BigNumber.stringValue), StringComparison.Ordinal) is { ValueProvider: { } field } text)
            {
                // Amounts are in nearly every record: their text is brought up to date as it is taken for writing,
                // instead of through the before-write hook, which the serializer calls by reflection with fresh
                // arguments for each amount.
                contract.OnSerializingCallbacks.Clear();
                text.ValueProvider = new AmountTextProvider(field);
                contract.Converter = AmountReader.Instance;
            }

            return contract;
        }

        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var properties = new List<JsonProperty>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (var declaring = type; declaring is not null && declaring != typeof(object); declaring = declaring.BaseType)
            {
                // Metadata tokens follow declaration order; reflection alone promises no order.
                foreach (var field in declaring.GetFields(DeclaredFields).OrderBy(f => f.MetadataToken))
                {
                    if ((declaring != type && field.IsPrivate) || !(field.IsPublic || HasSerializedFieldMark(field)))
                    {
                        continue;
                    }

                    var property = CreateProperty(field, memberSerialization);
                    property.PropertyName = field.Name;
                    property.Readable = true;
                    property.Writable = true;
                    if (property.ValueProvider is { } provider && SharedBoxes.For(field, provider) is { } shared)
                    {
                        property.ValueProvider = shared;
                    }

                    if (IsCollection(field.FieldType))
                    {
                        // A list a constructor pre-fills would otherwise gain the stored elements on top at every load.
                        property.ObjectCreationHandling = ObjectCreationHandling.Replace;
                    }

                    // A field hidden by one of the same name further down keeps the derived one.
                    if (names.Add(field.Name))
                    {
                        properties.Add(property);
                    }
                }
            }

            return properties;
        }

        private sealed class AmountTextProvider(IValueProvider field) : IValueProvider
        {
            public object? GetValue(object target) => ((BigNumber)target).TextToWrite();

            public void SetValue(object target, object? value) => field.SetValue(target, value);
        }

        /// <summary>
        /// Reads an amount's text without parsing it (that waits for its first use). A text longer than any amount is
        /// refused before anything else sees it: the error fails the member it belongs to, which keeps its default.
        /// </summary>
        private sealed class AmountReader : JsonConverter
        {
            public static readonly AmountReader Instance = new();

            public override bool CanWrite => false;

            public override bool CanConvert(Type objectType) => objectType == typeof(BigNumber);

            public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();

            public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
            {
                // Read as an object's members; after a type name the reader already stands on the next member.
                if (reader.TokenType == JsonToken.StartObject)
                {
                    reader.Read();
                }

                string? text = null;
                var path = reader.Path;
                while (reader.TokenType == JsonToken.PropertyName)
                {
                    var name = (string)reader.Value!;
                    reader.Read();
                    if (name == nameof(BigNumber.stringValue))
                    {
                        path = reader.Path;
                        text = reader.TokenType switch
                        {
                            JsonToken.String => (string)reader.Value!,
                            JsonToken.Null => null,
                            _ => throw new JsonSerializationException($"The amount at \"{reader.Path}\" is {reader.TokenType}, not a text."),
                        };
                    }
                    else
                    {
                        reader.Skip();
                    }

                    reader.Read();
                }

                if (reader.TokenType != JsonToken.EndObject)
                {
                    throw new JsonSerializationException($"The amount at \"{reader.Path}\" is {reader.TokenType}, not an object.");
                }

                // Thrown once the whole amount is read, so reading goes on after it.
                return text is { Length: > BigNumber.MaxTextLength }
                    ? throw new JsonSerializationException(BigNumber.Overlong(path))
                    : new BigNumber { stringValue = text! };
            }
        }

        /// <summary>The engine's mark for a non-public field that is stored all the same.</summary>
        private static bool HasSerializedFieldMark(FieldInfo field) =>
            field.IsDefined(typeof(Engine.SerializeFieldAttribute), inherit: false);

        private static bool IsCollection(Type type) => type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type);
    }

    private sealed partial class AllowListBinder : ISerializationBinder
    {
        private readonly ConcurrentDictionary<string, Type> _allowed = new(StringComparer.Ordinal);

        // A save names the type of each of its records, and every record claims its type at each write: the names are
        // worked out once per type, not with a fresh assembly name and pattern replace per record.
        private static readonly ConcurrentDictionary<Type, string> _names = new();
        private static readonly ConcurrentDictionary<Type, string> _writtenNames = new();

        [ThreadStatic]
        private static bool _claimWritten;

        /// <summary>Set while a save document is written: the types it names are allowed from then on.</summary>
        public static bool ClaimWritten
        {
            get => _claimWritten;
            set => _claimWritten = value;
        }

        public void Allow(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            _allowed[NameOf(type)] = type;
        }

        public bool IsAllowed(Type type) => _allowed.TryGetValue(NameOf(type), out var allowed) && allowed == type;

        /// <summary>Every type allowed so far.</summary>
        public ICollection<Type> AllowedTypes => _allowed.Values;

        public Type BindToType(string? assemblyName, string typeName)
        {
            var name = assemblyName is null ? typeName : typeName + ", " + assemblyName;
            return _allowed.TryGetValue(name, out var type)
                ? type
                : throw new JsonSerializationException($"Type '{name}' is not a known saved type.");
        }

        public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (_claimWritten)
            {
                SavedRecordTypes.Claim(serializedType);
            }

            // The whole name in one, assembly details already left out, so the writer adds nothing to it.
            assemblyName = null;
            typeName = _writtenNames.GetOrAdd(serializedType, static t => WithoutAssemblyDetails(t.FullName + ", " + t.Assembly.GetName().Name));
        }

        /// <summary>
        /// The name the serializer's "simple" assembly format writes: type and assembly names kept, everything after
        /// an assembly's name (version, culture, key) left out, also inside generic arguments.
        /// </summary>
        internal static string WithoutAssemblyDetails(string qualifiedName)
        {
            var builder = new StringBuilder(qualifiedName.Length);
            var inAssemblyName = false;
            var skipping = false;
            var afterBracket = false;
            foreach (var c in qualifiedName)
            {
                switch (c)
                {
                    case '[':
                    case ']':
                        inAssemblyName = false;
                        skipping = false;
                        afterBracket = c == '[';
                        builder.Append(c);
                        break;
                    case ',':
                        if (afterBracket)
                        {
                            builder.Append(c);
                        }
                        else if (!inAssemblyName)
                        {
                            inAssemblyName = true;
                            builder.Append(c);
                        }
                        else
                        {
                            skipping = true;
                        }

                        break;
                    default:
                        afterBracket = false;
                        if (!skipping)
                        {
                            builder.Append(c);
                        }

                        break;
                }
            }

            return builder.ToString();
        }

        // The name as written: full name and module name, without version, culture or key (also inside generic arguments).
        private static string NameOf(Type type) =>
            _names.GetOrAdd(type, static t => AssemblyDetails().Replace(t.FullName + ", " + t.Assembly.GetName().Name, string.Empty));

        [GeneratedRegex(@", (?:Version|Culture|PublicKeyToken)=[^,\]]*")]
        private static partial Regex AssemblyDetails();
    }
}
