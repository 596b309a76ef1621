using System.Runtime.InteropServices;
using System.Text;

namespace Plinth.Core;

/// <summary>
/// A writer that keeps what is written as UTF-16 little-endian bytes in one array: the bytes a save is
/// compressed from, without building the text as a string first and encoding it again. Kept per thread and reused, so
/// a save of some hundred kilobytes is not a fresh large-object allocation each time.
/// </summary>
internal sealed class Utf16TextBuffer : TextWriter
{
    private byte[] _bytes;
    private int _length;

    public Utf16TextBuffer(int capacity = 64 * 1024)
        : base(System.Globalization.CultureInfo.InvariantCulture)
    {
        _bytes = GC.AllocateUninitializedArray<byte>(capacity);
    }

    public override Encoding Encoding => Encoding.Unicode;

    /// <summary>The bytes written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    public int Capacity => _bytes.Length;

    public void Clear() => _length = 0;

    public override void Write(char value)
    {
        if (_length + 2 > _bytes.Length)
        {
            Grow(2);
        }

        _bytes[_length] = (byte)value;
        _bytes[_length + 1] = (byte)(value >> 8);
        _length += 2;
    }

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> buffer)
    {
        var bytes = MemoryMarshal.AsBytes(buffer);
        if (_length + bytes.Length > _bytes.Length)
        {
            Grow(bytes.Length);
        }

        if (BitConverter.IsLittleEndian)
        {
            bytes.CopyTo(_bytes.AsSpan(_length));
        }
        else
        {
            Encoding.Unicode.GetBytes(buffer, _bytes.AsSpan(_length));
        }

        _length += bytes.Length;
    }

    private void Grow(int more)
    {
        var grown = GC.AllocateUninitializedArray<byte>(Math.Max(_bytes.Length * 2, _length + more));
        _bytes.AsSpan(0, _length).CopyTo(grown);
        _bytes = grown;
    }
}
