using System.Numerics;
using Newtonsoft.Json;

namespace Plinth.Core;

/// <summary>
/// A JSON writer that keeps the tokens it is given instead of writing text, and hands them to another writer later.
/// The serializer's walk over live records (the part that must see them at one moment) is all the calling thread
/// pays; formatting, escaping and compressing the text can then happen on a worker, from tokens that no later change
/// of the records can reach: texts, numbers and the other values kept are immutable (byte arrays are copied).
/// Replayed into a text writer, the tokens give the same text the serializer would have written into it directly.
/// A tape is reused: <see cref="Clear"/> keeps its storage. One thread at a time.
/// </summary>
internal sealed class JsonTape : JsonWriter
{
    private const int InitialTokens = 256;

    /// <summary>The nesting a reserved tape holds without growing its record of what is open.</summary>
    internal const int KeptDepth = 32;

    // Room for the digits of an amount of the most digits a save holds; a longer one is written as its own text.
    private const int AmountRoom = BigNumber.MaxTextLength + 1;

    private Token[] _tokens;
    private int _count;
    private char[] _digits = new char[AmountRoom];
    private int _digitCount;
    private bool _inRawValue;

    private enum Kind : byte
    {
        StartObject,
        EndObject,
        StartArray,
        EndArray,
        StartConstructor,
        EndConstructor,
        PropertyName,
        EscapedPropertyName,
        Null,
        Undefined,
        Raw,
        RawValue,
        Comment,
        Whitespace,
        String,
        Int32,
        UInt32,
        Int64,
        UInt64,
        Single,
        NullableSingle,
        Double,
        NullableDouble,
        Boolean,
        Int16,
        UInt16,
        Char,
        Byte,
        SByte,
        Boxed,
        Bytes,
        BigInteger,
        Digits,
    }

    /// <param name="capacity">Tokens room is made for at once, so a tape for a document of a known size does not grow.</param>
    public JsonTape(int capacity = InitialTokens)
    {
        _tokens = new Token[Math.Max(capacity, InitialTokens)];
    }

    /// <summary>How many tokens the tape holds.</summary>
    public int Count => _count;

    /// <summary>Makes room for <paramref name="tokens"/> in all, so a document of that size does not grow the tape.</summary>
    public void Reserve(int tokens)
    {
        if (tokens > _tokens.Length)
        {
            Array.Resize(ref _tokens, tokens);
        }

        // Amounts of a save take a few characters a token on average; this is more than any save the game makes needs.
        if (tokens + AmountRoom > _digits.Length)
        {
            Array.Resize(ref _digits, tokens + AmountRoom);
        }

        // The writer underneath keeps what is open in a list of its own, grown at the first document that nests deeply.
        if (_count == 0 && Top == 0)
        {
            for (var depth = 0; depth < KeptDepth; depth++)
            {
                WriteStartArray();
            }

            Rewind();
        }
    }

    /// <summary>Empties the tape for the next document, keeping its storage; the values it referred to are let go.</summary>
    public void Clear()
    {
        Array.Clear(_tokens, 0, _count);
        _count = 0;
        _digitCount = 0;
        _inRawValue = false;
    }

    /// <summary>Empties the tape after a document given up halfway: what is still open is closed first, so the next one starts afresh.</summary>
    public void Rewind()
    {
        while (Top > 0)
        {
            WriteEnd();
        }

        Clear();
    }

    /// <summary>
    /// Writes an amount's text as a string value, as the serializer writes the text <see cref="BigNumber"/> gives for
    /// writing; the digits of a parsed amount are formatted into the tape's own buffer, so no text is made for them here.
    /// </summary>
    public void WriteAmount(in BigNumber amount)
    {
        if (_digits.Length - _digitCount < AmountRoom)
        {
            Array.Resize(ref _digits, Math.Max(_digits.Length * 2, _digitCount + AmountRoom));
        }

        if (amount.TextToWrite(_digits.AsSpan(_digitCount), out var length) is { } text)
        {
            WriteValue(text);
            return;
        }

        SetWriteState(JsonToken.String, string.Empty);
        Add(Kind.Digits, null, ((long)_digitCount << 32) | (uint)length);
        _digitCount += length;
    }

    /// <summary>Writes every token kept, in order, into <paramref name="writer"/>.</summary>
    public void WriteTo(JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var t = ref _tokens[i];
            switch (t.Kind)
            {
                case Kind.StartObject: writer.WriteStartObject(); break;
                case Kind.EndObject: writer.WriteEndObject(); break;
                case Kind.StartArray: writer.WriteStartArray(); break;
                case Kind.EndArray: writer.WriteEndArray(); break;
                case Kind.StartConstructor: writer.WriteStartConstructor((string)t.Value!); break;
                case Kind.EndConstructor: writer.WriteEndConstructor(); break;
                case Kind.PropertyName: writer.WritePropertyName((string)t.Value!); break;
                case Kind.EscapedPropertyName: writer.WritePropertyName((string)t.Value!, t.Bits != 0); break;
                case Kind.Null: writer.WriteNull(); break;
                case Kind.Undefined: writer.WriteUndefined(); break;
                case Kind.Raw: writer.WriteRaw((string?)t.Value); break;
                case Kind.RawValue: writer.WriteRawValue((string?)t.Value); break;
                case Kind.Comment: writer.WriteComment((string?)t.Value); break;
                case Kind.Whitespace: writer.WriteWhitespace((string)t.Value!); break;
                case Kind.String: writer.WriteValue((string?)t.Value); break;
                case Kind.Int32: writer.WriteValue((int)t.Bits); break;
                case Kind.UInt32: writer.WriteValue((uint)t.Bits); break;
                case Kind.Int64: writer.WriteValue(t.Bits); break;
                case Kind.UInt64: writer.WriteValue((ulong)t.Bits); break;
                case Kind.Single: writer.WriteValue(BitConverter.Int32BitsToSingle((int)t.Bits)); break;
                case Kind.NullableSingle: writer.WriteValue((float?)BitConverter.Int32BitsToSingle((int)t.Bits)); break;
                case Kind.Double: writer.WriteValue(BitConverter.Int64BitsToDouble(t.Bits)); break;
                case Kind.NullableDouble: writer.WriteValue((double?)BitConverter.Int64BitsToDouble(t.Bits)); break;
                case Kind.Boolean: writer.WriteValue(t.Bits != 0); break;
                case Kind.Int16: writer.WriteValue((short)t.Bits); break;
                case Kind.UInt16: writer.WriteValue((ushort)t.Bits); break;
                case Kind.Char: writer.WriteValue((char)t.Bits); break;
                case Kind.Byte: writer.WriteValue((byte)t.Bits); break;
                case Kind.SByte: writer.WriteValue((sbyte)t.Bits); break;
                case Kind.Bytes: writer.WriteValue((byte[]?)t.Value); break;
                case Kind.Digits: writer.WriteValue(new string(_digits, (int)(t.Bits >> 32), (int)t.Bits)); break;

                // Decimals, dates, times, ids and addresses are immutable; the writer takes each by its own overload.
                case Kind.Boxed:
                case Kind.BigInteger: writer.WriteValue(t.Value); break;
                default: throw new InvalidOperationException($"Unknown token {t.Kind} on a JSON tape.");
            }
        }
    }

    public override void Flush()
    {
    }

    public override void WriteStartObject()
    {
        base.WriteStartObject();
        Add(Kind.StartObject);
    }

    public override void WriteEndObject()
    {
        base.WriteEndObject();
        Add(Kind.EndObject);
    }

    public override void WriteStartArray()
    {
        base.WriteStartArray();
        Add(Kind.StartArray);
    }

    public override void WriteEndArray()
    {
        base.WriteEndArray();
        Add(Kind.EndArray);
    }

    public override void WriteStartConstructor(string name)
    {
        base.WriteStartConstructor(name);
        Add(Kind.StartConstructor, name);
    }

    public override void WriteEndConstructor()
    {
        base.WriteEndConstructor();
        Add(Kind.EndConstructor);
    }

    public override void WritePropertyName(string name)
    {
        base.WritePropertyName(name);
        Add(Kind.PropertyName, name);
    }

    public override void WritePropertyName(string name, bool escape)
    {
        base.WritePropertyName(name);
        Add(Kind.EscapedPropertyName, name, escape ? 1 : 0);
    }

    public override void WriteNull()
    {
        base.WriteNull();
        Add(Kind.Null);
    }

    public override void WriteUndefined()
    {
        base.WriteUndefined();
        Add(Kind.Undefined);
    }

    public override void WriteRaw(string? json)
    {
        base.WriteRaw(json);

        // The raw text of a raw value is part of that value's token.
        if (!_inRawValue)
        {
            Add(Kind.Raw, json);
        }
    }

    public override void WriteRawValue(string? json)
    {
        _inRawValue = true;
        try
        {
            base.WriteRawValue(json);
        }
        finally
        {
            _inRawValue = false;
        }

        Add(Kind.RawValue, json);
    }

    public override void WriteComment(string? text)
    {
        base.WriteComment(text);
        Add(Kind.Comment, text);
    }

    public override void WriteWhitespace(string ws)
    {
        base.WriteWhitespace(ws);
        Add(Kind.Whitespace, ws);
    }

    public override void WriteValue(string? value)
    {
        base.WriteValue(value);
        Add(Kind.String, value);
    }

    public override void WriteValue(int value)
    {
        base.WriteValue(value);
        Add(Kind.Int32, null, value);
    }

    public override void WriteValue(uint value)
    {
        base.WriteValue(value);
        Add(Kind.UInt32, null, value);
    }

    public override void WriteValue(long value)
    {
        base.WriteValue(value);
        Add(Kind.Int64, null, value);
    }

    public override void WriteValue(ulong value)
    {
        base.WriteValue(value);
        Add(Kind.UInt64, null, (long)value);
    }

    public override void WriteValue(float value)
    {
        base.WriteValue(value);
        Add(Kind.Single, null, BitConverter.SingleToInt32Bits(value));
    }

    public override void WriteValue(float? value)
    {
        // A text writer writes a nullable float apart from a plain one (a NaN may become null), so the tape keeps which.
        if (value is not { } v)
        {
            WriteNull();
            return;
        }

        base.WriteValue(v);
        Add(Kind.NullableSingle, null, BitConverter.SingleToInt32Bits(v));
    }

    public override void WriteValue(double value)
    {
        base.WriteValue(value);
        Add(Kind.Double, null, BitConverter.DoubleToInt64Bits(value));
    }

    public override void WriteValue(double? value)
    {
        if (value is not { } v)
        {
            WriteNull();
            return;
        }

        base.WriteValue(v);
        Add(Kind.NullableDouble, null, BitConverter.DoubleToInt64Bits(v));
    }

    public override void WriteValue(bool value)
    {
        base.WriteValue(value);
        Add(Kind.Boolean, null, value ? 1 : 0);
    }

    public override void WriteValue(short value)
    {
        base.WriteValue(value);
        Add(Kind.Int16, null, value);
    }

    public override void WriteValue(ushort value)
    {
        base.WriteValue(value);
        Add(Kind.UInt16, null, value);
    }

    public override void WriteValue(char value)
    {
        base.WriteValue(value);
        Add(Kind.Char, null, value);
    }

    public override void WriteValue(byte value)
    {
        base.WriteValue(value);
        Add(Kind.Byte, null, value);
    }

    public override void WriteValue(sbyte value)
    {
        base.WriteValue(value);
        Add(Kind.SByte, null, value);
    }

    public override void WriteValue(decimal value)
    {
        base.WriteValue(value);
        Add(Kind.Boxed, value);
    }

    public override void WriteValue(DateTime value)
    {
        base.WriteValue(value);
        Add(Kind.Boxed, value);
    }

    public override void WriteValue(DateTimeOffset value)
    {
        base.WriteValue(value);
        Add(Kind.Boxed, value);
    }

    public override void WriteValue(Guid value)
    {
        base.WriteValue(value);
        Add(Kind.Boxed, value);
    }

    public override void WriteValue(TimeSpan value)
    {
        base.WriteValue(value);
        Add(Kind.Boxed, value);
    }

    public override void WriteValue(Uri? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }

        base.WriteValue(value);
        Add(Kind.Boxed, value);
    }

    public override void WriteValue(byte[]? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }

        base.WriteValue(value);

        // The only mutable value a record can hand over: the text must show it as it is now.
        Add(Kind.Bytes, value.ToArray());
    }

    public override void WriteValue(object? value)
    {
        if (value is BigInteger big)
        {
            // The base writer refuses big integers; text writers write their digits as a number.
            SetWriteState(JsonToken.Integer, big);
            Add(Kind.BigInteger, value);
            return;
        }

        base.WriteValue(value);
    }

    private void Add(Kind kind, object? value = null, long bits = 0)
    {
        if (_count == _tokens.Length)
        {
            Array.Resize(ref _tokens, _tokens.Length * 2);
        }

        _tokens[_count++] = new Token(kind, value, bits);
    }

    private readonly record struct Token(Kind Kind, object? Value, long Bits);
}
