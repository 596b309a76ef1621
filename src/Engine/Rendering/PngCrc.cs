/*
 * Computes a CRC-32 one byte at a time through a 256-entry table built once, when the class is
 * initialised. Compute handles bytes that lie together; for bytes in pieces, begin with Start,
 * pass each returned state to the next Append, and call Finish once at the end.
 */
namespace Engine;

/// <summary>The CRC-32 that PNG chunks carry over their type and data (ISO 3309, reflected, as zlib's).</summary>
internal static class PngCrc
{
    private static readonly uint[] _table = BuildTable();

    public const uint Start = 0xFFFFFFFFu;

    public static uint Append(uint state, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            state = _table[(state ^ b) & 0xFF] ^ (state >> 8);
        }

        return state;
    }

    public static uint Finish(uint state) => state ^ 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> bytes) => Finish(Append(Start, bytes));

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Eight shifts, lowest bit first, work out in advance what one whole byte does to
                // the state.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
