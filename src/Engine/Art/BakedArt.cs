using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Pictures and sounds made ahead of time by this build (<see cref="BakedArtWriter"/>), read in place of painting and
/// rendering them again. The file opens only when the same engine made it; a picture is taken only when its painter's
/// code is the one that painted it and a sound only when its asset's text is the one rendered, so anything stale or
/// missing is painted or rendered as if there were no file. Only the index is kept in memory: each entry is read from
/// the file when asked for, from any thread.
/// </summary>
public sealed class BakedArt : IDisposable
{
    /// <summary>The file's name next to the program.</summary>
    public const string FileName = "baked-art.bin";

    internal const string Magic = "BRANNOCK-BAKED-ART-1";

    private readonly SafeFileHandle _file;
    private readonly Dictionary<string, Entry> _pictures;
    private readonly Dictionary<string, Entry> _sounds;

    private BakedArt(SafeFileHandle file, Dictionary<string, Entry> pictures, Dictionary<string, Entry> sounds)
    {
        _file = file;
        _pictures = pictures;
        _sounds = sounds;
    }

    public int PictureCount => _pictures.Count;

    public int SoundCount => _sounds.Count;

    /// <summary>What this build's engine writes into the files it makes, and what a file must carry to be read.</summary>
    public static string EngineKey { get; } = typeof(BakedArt).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The key of a painter's code: the assembly it was built in, as built.</summary>
    public static string StampOf(Delegate painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        return painter.Method.Module.ModuleVersionId.ToString("N");
    }

    /// <summary>The key of a sound asset's text.</summary>
    public static string StampOf(string source) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(source ?? string.Empty)), 0, 16);

    /// <summary>
    /// Opens the file at <paramref name="path"/>; none, with what was wrong in <paramref name="problem"/>, when it is
    /// missing, unreadable, damaged or made by another build.
    /// </summary>
    public static BakedArt? Open(string path, out string? problem)
    {
        if (!File.Exists(path))
        {
            problem = $"there is no '{path}'";
            return null;
        }

        SafeFileHandle? file = null;
        try
        {
            // The index is read through a stream of its own; the handle kept for the entries is not the stream's,
            // which would close it.
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            if (reader.ReadString() != Magic)
            {
                throw new InvalidDataException("it is not a file of baked art");
            }

            var engine = reader.ReadString();
            if (engine != EngineKey)
            {
                problem = $"'{path}' was made by another build of the engine ({engine}, this one is {EngineKey})";
                file.Dispose();
                return null;
            }

            var pictures = ReadIndex(reader, stream.Length);
            var sounds = ReadIndex(reader, stream.Length);
            problem = null;
            return new BakedArt(file, pictures, sounds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or EndOfStreamException)
        {
            file?.Dispose();
            problem = $"'{path}' cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// The pixels painted for <paramref name="key"/> by the painter <paramref name="stamp"/> names, when they have
    /// this size; otherwise none.
    /// </summary>
    public byte[]? TryReadPicture(string key, string stamp, int width, int height)
    {
        if (!_pictures.TryGetValue(key, out var entry) || entry.Stamp != stamp || entry.A != width || entry.B != height
            || entry.Length != (long)width * height * 4)
        {
            return null;
        }

        var pixels = GC.AllocateUninitializedArray<byte>(entry.Length);
        return Read(entry, pixels) ? pixels : null;
    }

    /// <summary>The samples rendered for the sound asset at <paramref name="address"/> from the text <paramref name="stamp"/> names.</summary>
    public (int SampleRate, short[] Samples)? TryReadSound(string address, string stamp)
    {
        if (!_sounds.TryGetValue(address, out var entry) || entry.Stamp != stamp || entry.Length % 2 != 0)
        {
            return null;
        }

        var samples = GC.AllocateUninitializedArray<short>(entry.Length / 2);
        return Read(entry, MemoryMarshal.AsBytes(samples.AsSpan())) ? (entry.A, samples) : null;
    }

    public void Dispose() => _file.Dispose();

    private bool Read(Entry entry, Span<byte> into)
    {
        try
        {
            var done = 0;
            while (done < into.Length)
            {
                var read = RandomAccess.Read(_file, into[done..], entry.Offset + done);
                if (read <= 0)
                {
                    return false;
                }

                done += read;
            }

            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            EngineLog.LogWarning($"Baked art for '{entry.Key}' could not be read ({e.Message}); it is made again.");
            return false;
        }
    }

    private static Dictionary<string, Entry> ReadIndex(BinaryReader reader, long fileLength)
    {
        var count = reader.ReadInt32();
        if (count < 0)
        {
            throw new InvalidDataException("its index is damaged");
        }

        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = new Entry(reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt64(), reader.ReadInt32());
            if (entry.Offset < 0 || entry.Length < 0 || entry.Offset + entry.Length > fileLength)
            {
                throw new InvalidDataException($"its entry '{entry.Key}' lies outside the file");
            }

            entries[entry.Key] = entry;
        }

        return entries;
    }

    /// <summary>A picture (A, B: width, height) or a sound (A: sample rate) and where its bytes lie.</summary>
    internal sealed record Entry(string Key, string Stamp, int A, int B, long Offset, int Length);
}
