using System.Text;

namespace Engine.Raylib;

/// <summary>
/// A reused, zero-terminated UTF-8 copy of one line of text for the native text calls, so drawing and measuring a
/// line allocates nothing once the buffer has grown to the longest line seen.
/// </summary>
internal sealed class Utf8Line
{
    private byte[] _bytes = new byte[256];

    /// <summary>Encodes the line; the returned array holds it with a terminating zero and stays valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> line)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(line, _bytes);
        _bytes[written] = 0;
        return _bytes;
    }
}
