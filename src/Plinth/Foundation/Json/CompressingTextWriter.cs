using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Plinth.Core;

/// <summary>
/// A writer that compresses what is written, as UTF-16 little-endian bytes, into one GZip member while the writing
/// goes on: the text is cut into fixed chunks, and each full chunk is deflated by a worker while the writer fills the
/// next, so a save costs little more than its serialization. <see cref="Finish"/> deflates what is left on the
/// calling thread and gives the member. The chunks go to the compressor in order and are the same
/// whichever thread deflates them, so the same text always gives the same bytes. Kept per thread and reused.
/// </summary>
internal sealed class CompressingTextWriter : TextWriter
{
    // Small enough that the last chunk, deflated after the writing ends, is a short wait; large enough that handing
    // chunks over costs next to nothing.
    private const int ChunkBytes = 32 * 1024;

    // Chunks beyond these are let go after a save: an unusually large document does not keep its memory.
    private const int KeptChunks = 48;

    private const int KeptOutputBytes = 4 * 1024 * 1024;

    private static readonly Action<CompressingTextWriter> _drain = static writer => writer.Drain(handOverWhenFinishing: true);

    private readonly object _gate = new();
    private readonly Queue<(byte[] Chunk, int Length)> _full = new();
    private readonly Stack<byte[]> _free = new();
    private readonly ZLibCompressionOptions _options;
    private bool _useWorker;
    private MemoryStream _output = new();
    private GZipStream? _gzip;
    private byte[] _chunk = [];
    private int _length;
    private long _written;
    private bool _compressing;
    private bool _workerQueued;
    private bool _finishing;
    private Exception? _failure;

    public CompressingTextWriter(ZLibCompressionOptions options)
        : base(System.Globalization.CultureInfo.InvariantCulture)
    {
        _options = options;
    }

    public override Encoding Encoding => Encoding.Unicode;

    /// <summary>
    /// Starts a new member; whatever an unfinished one held is dropped. Without <paramref name="useWorker"/> every
    /// chunk is deflated on the writing thread, at <see cref="Finish"/>.
    /// </summary>
    public void Begin(bool useWorker = true)
    {
        _useWorker = useWorker;
        lock (_gate)
        {
            // A member given up half-way (its writing failed) may still have a chunk with a worker.
            while (_compressing)
            {
                Monitor.Wait(_gate);
            }

            while (_full.TryDequeue(out var waiting))
            {
                _free.Push(waiting.Chunk);
            }

            _finishing = false;
            _failure = null;
        }

        _gzip?.Dispose();
        if (_output.Capacity > KeptOutputBytes)
        {
            _output = new MemoryStream();
        }

        _output.SetLength(0);
        _gzip = new GZipStream(_output, _options, leaveOpen: true);
        _chunk = TakeFreeChunk();
        _length = 0;
        _written = 0;
    }

    /// <summary>
    /// Deflates the rest, closes the member and gives its bytes, valid until the next <see cref="Begin"/>; none when
    /// nothing was written (the compressor writes no member at all for no input).
    /// </summary>
    public ReadOnlySpan<byte> Finish()
    {
        if (_length > 0)
        {
            Submit(_chunk, _length, queueWorker: false);
            _chunk = [];
            _length = 0;
        }

        lock (_gate)
        {
            _finishing = true;
        }

        // A worker still at a chunk hands over when it is done with it; the caller deflates the rest itself.
        while (true)
        {
            lock (_gate)
            {
                while (_compressing)
                {
                    Monitor.Wait(_gate);
                }

                if (_full.Count == 0)
                {
                    break;
                }
            }

            Drain(handOverWhenFinishing: false);
        }

        lock (_gate)
        {
            _finishing = false;
            if (_failure is { } failure)
            {
                _failure = null;
                throw new InvalidOperationException("The save could not be compressed.", failure);
            }

            while (_free.Count > KeptChunks)
            {
                _free.Pop();
            }
        }

        _gzip!.Dispose();
        _gzip = null;
        return _written == 0 ? default : _output.GetBuffer().AsSpan(0, (int)_output.Length);
    }

    public override void Write(char value)
    {
        if (_length + 2 > _chunk.Length)
        {
            NextChunk();
        }

        _chunk[_length] = (byte)value;
        _chunk[_length + 1] = (byte)(value >> 8);
        _length += 2;
    }

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> buffer)
    {
        while (!buffer.IsEmpty)
        {
            if (_length + 2 > _chunk.Length)
            {
                NextChunk();
            }

            var fits = Math.Min(buffer.Length, (_chunk.Length - _length) / 2);
            var part = buffer[..fits];
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(part).CopyTo(_chunk.AsSpan(_length));
            }
            else
            {
                Encoding.Unicode.GetBytes(part, _chunk.AsSpan(_length));
            }

            _length += fits * 2;
            buffer = buffer[fits..];
        }
    }

    private void NextChunk()
    {
        if (_length > 0)
        {
            Submit(_chunk, _length, queueWorker: _useWorker);
        }

        _chunk = TakeFreeChunk();
        _length = 0;
    }

    private byte[] TakeFreeChunk()
    {
        lock (_gate)
        {
            if (_free.TryPop(out var chunk))
            {
                return chunk;
            }
        }

        return GC.AllocateUninitializedArray<byte>(ChunkBytes);
    }

    private void Submit(byte[] chunk, int length, bool queueWorker)
    {
        _written += length;
        lock (_gate)
        {
            _full.Enqueue((chunk, length));
            if (!queueWorker || _compressing || _workerQueued)
            {
                return;
            }

            _workerQueued = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_drain, this, preferLocal: false);
    }

    /// <summary>Deflates waiting chunks in order while no other thread does.</summary>
    private void Drain(bool handOverWhenFinishing)
    {
        lock (_gate)
        {
            if (handOverWhenFinishing)
            {
                _workerQueued = false;
            }

            if (_compressing)
            {
                return;
            }

            _compressing = true;
        }

        try
        {
            while (true)
            {
                (byte[] Chunk, int Length) next;
                lock (_gate)
                {
                    if ((handOverWhenFinishing && _finishing) || !_full.TryDequeue(out next))
                    {
                        break;
                    }
                }

                try
                {
                    if (_failure == null)
                    {
                        _gzip!.Write(next.Chunk, 0, next.Length);
                    }
                }
                catch (Exception e) when (e is IOException or InvalidDataException or OutOfMemoryException)
                {
                    _failure = e;
                }
                finally
                {
                    lock (_gate)
                    {
                        _free.Push(next.Chunk);
                    }
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                _compressing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
