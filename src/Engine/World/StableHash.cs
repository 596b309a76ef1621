using System.Text;

namespace Engine;

/// <summary>
/// A 32-bit FNV-1a hash of a string's UTF-8 bytes. Unlike <see cref="string.GetHashCode()"/> it is the same in every
/// run and on every machine, so hashes can be written into templates and saved data.
/// </summary>
internal static class StableHash
{
    public static int Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<byte> small = stackalloc byte[256];
        var count = Encoding.UTF8.GetByteCount(text);
        var bytes = count <= small.Length ? small[..count] : new byte[count];
        Encoding.UTF8.GetBytes(text, bytes);
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return unchecked((int)hash);
    }
}
