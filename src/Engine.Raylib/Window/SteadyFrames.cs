using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// What the window's frames cost on the thread that runs them once the start-up is behind them: processor time and
/// managed memory allocated a frame, how many frames allocated nothing, and the pixels the renderer blended. Reading
/// the counters allocates nothing, so measuring does not show in what it measures.
/// </summary>
internal sealed class SteadyFrames
{
    private readonly RaylibRenderer _renderer;
    private TimeSpan? _cpuAtStart;
    private TimeSpan? _cpuAtEnd;
    private TimeSpan? _processCpuAtStart;
    private TimeSpan? _processCpuAtEnd;
    private long _wallAtStart;
    private long _wallAtEnd;
    private long _bytesAtStart;
    private long _bytesAtLast;
    private long _frames;
    private long _framesWithoutAllocation;
    private long _mostInAFrame;
    private bool _started;
    private bool _ended;

    public SteadyFrames(RaylibRenderer renderer) => _renderer = renderer;

    /// <summary>Begins measuring from the next frame on.</summary>
    public void Start()
    {
        _renderer.ResetFillTotals();
        _bytesAtStart = _bytesAtLast = GC.GetAllocatedBytesForCurrentThread();
        _cpuAtStart = ThreadClock.Now();
        _processCpuAtStart = ThreadClock.ProcessNow();
        _wallAtStart = Stopwatch.GetTimestamp();
        _started = true;
    }

    /// <summary>After each frame while measuring.</summary>
    public void FrameDone()
    {
        if (!_started || _ended)
        {
            return;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (bytes == _bytesAtLast)
        {
            _framesWithoutAllocation++;
        }

        _mostInAFrame = Math.Max(_mostInAFrame, bytes - _bytesAtLast);
        _bytesAtLast = bytes;
        _frames++;
    }

    /// <summary>Stops measuring (before the quit, whose saving is no frame's cost).</summary>
    public void End()
    {
        if (_started && !_ended)
        {
            _cpuAtEnd = ThreadClock.Now();
            _processCpuAtEnd = ThreadClock.ProcessNow();
            _wallAtEnd = Stopwatch.GetTimestamp();
            _ended = true;
        }
    }

    /// <summary>The figures as one log line; none when no frame was measured.</summary>
    public string? Report()
    {
        End();
        if (_frames == 0)
        {
            return null;
        }

        var cpu = _cpuAtStart is { } start && _cpuAtEnd is { } end ? $"{(end - start).TotalMilliseconds / _frames:0.00} ms of main-thread processor time a frame, " : string.Empty;
        var seconds = Stopwatch.GetElapsedTime(_wallAtStart, _wallAtEnd).TotalSeconds;
        var process = _processCpuAtStart is { } from && _processCpuAtEnd is { } to && seconds > 0
            ? $"the whole process {(to - from).TotalMilliseconds / _frames:0.0} ms a frame ({(to - from).TotalSeconds / seconds:0.00} cores at {_frames / seconds:0} frames per second); "
            : string.Empty;
        var bytes = _bytesAtLast - _bytesAtStart;
        var allocating = _frames - _framesWithoutAllocation;
        var blended = _renderer.FramesDrawn > 0 ? _renderer.BlendedScreensTotal / _renderer.FramesDrawn : 0;
        return $"Over {_frames} steady frames: {cpu}{process}{bytes / (double)_frames:0} B allocated on it a frame; {_framesWithoutAllocation} frames allocated nothing, "
            + $"the other {allocating} {(allocating > 0 ? bytes / (double)allocating : 0):0} B each (at most {_mostInAFrame} B); "
            + $"{blended:0.00} screens of pixels blended a frame (at most {_renderer.BlendedScreensMost:0.00}).";
    }
}
