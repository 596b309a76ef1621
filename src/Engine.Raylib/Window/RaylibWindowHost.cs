using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Runs an <see cref="EngineHost"/> in a desktop window: one engine frame per window frame on real time, the window's
/// size as the screen size, minimise as pause, and close as quit. The host, renderer, input, audio and clipboard are
/// made in the constructor (which opens the window); build the game on <see cref="Host"/> (or, while the window opens,
/// in <see cref="RaylibWindowOptions.Prepare"/>), then call <see cref="Run"/>.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    /// <summary>A longer stall (a dragged window, a debugger) must not turn into one giant step.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>While minimised the game is paused; a few frames a second keep the window responsive.</summary>
    private const int MinimisedFrameRate = 10;

    /// <summary>The first frames' own times go to the start-up trace, when it is on.</summary>
    private const int TracedFrames = 90;

    /// <summary>At this frame (or a third of a frame limit, when less) the frames' costs begin to be measured for the log at exit, and what the game's first seconds left is returned.</summary>
    private const int SteadyAfterFrames = 600;

    /// <summary>At this frame (or at the steady frames, when sooner) the start-up's garbage is returned: the game runs by then.</summary>
    private const int StartedAfterFrames = 120;

    private readonly RaylibInputSource _input = new();
    private readonly IAudioBackend _audio;
    private readonly int _shapeWidth;
    private readonly int _shapeHeight;
    private int _appliedFrameRate = int.MinValue;
    private TimeSpan _frameInterval;
    private TimeSpan? _nextFrameAt;
    private MemoryUpkeep? _upkeep;
    private bool _disposed;

    public RaylibWindowHost(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        (_shapeWidth, _shapeHeight) = options.KeepShape ? (options.Width, options.Height) : (0, 0);
        RaylibFonts fonts;
        Task<(EngineHost Host, IAudioBackend Audio)> making;
        SoftwareRasteriser.ApplyDefault();
        using (var display = DisplayProbe.Connect(out var problem))
        {
            if (problem != null)
            {
                throw new WindowUnavailableException($"The window cannot open: {problem}. Use --headless to run without one.");
            }

            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Left to itself the window would block inside its event poll while minimised, so the minimise would never
            // be seen and the game never paused; it keeps running here, throttled, and the game pauses.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);

            // The atlases are rasterised on workers while the window opens; they are uploaded at the first draw.
            fonts = new RaylibFonts(options.FontPath, options.BoldFontPath, options.ExtraCharacters);
            Renderer = new RaylibRenderer(fonts);

            // Opening the window keeps this thread busy and needs nothing of the rest: the audio device, the host and
            // what the game builds on it before its first frame are made on a worker meanwhile. Nothing there draws,
            // and this thread touches none of it until the worker is done.
            // A thread of its own: the pool's may all be busy with the work started before the window.
            making = Task.Factory.StartNew(() => MakeHost(options, Renderer), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            StartupTrace.Mark("window opening");
            WindowLibraries.WaitBeforeOpening(TimeSpan.FromSeconds(10));
            try
            {
                RL.InitWindow(options.Width, options.Height, options.Title);
            }
            finally
            {
                WindowLibraries.ReleaseAfterOpening();
            }

            StartupTrace.Mark("window open");
        }

        fonts.WindowOpened();

        if (!RL.IsWindowReady())
        {
            CloseWhenMade(making);
            fonts.Dispose();
            throw new WindowUnavailableException("The window could not be opened. Use --headless to run without one.");
        }

        try
        {
            options.Opened?.Invoke();

            // Escape is the game's back key, never a way to close the window.
            RL.SetExitKey(KeyboardKey.Null);
            if (MouseButtonHook.Install() is { } notHooked)
            {
                EngineLog.LogWarning($"Quick clicks may be missed: the mouse buttons are read from their state only ({notHooked}).");
            }

            RL.SetWindowMinSize(Math.Max(1, options.Width / 3), Math.Max(1, options.Height / 3));
            FitToMonitor(options.Width, options.Height);
            (Host, _audio) = making.GetAwaiter().GetResult();
            StartupTrace.Mark("host made");
            Clipboard = new RaylibClipboard();
            Host.Device.Clipboard = Clipboard;
            Host.Device.Screen.Dpi = 96f * RL.GetWindowScaleDPI().X;
            SyncScreenSize();
        }
        catch
        {
            CloseWhenMade(making);
            fonts.Dispose();
            RL.CloseWindow();
            throw;
        }
    }

    public EngineHost Host { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibClipboard Clipboard { get; }

    public bool IsMinimized { get; private set; }

    /// <summary>
    /// Runs frames until the window is closed or the game asks to quit, or, with a limit, for that many frames. A close
    /// is delivered to the game as a quit and one more frame runs so its quit handlers can save. With a screenshot
    /// path (which needs a limit) the last counted frame is written there. False when a requested screenshot could not
    /// be written.
    /// </summary>
    public bool Run(int? frameLimit = null, string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (screenshotPath != null && frameLimit is not > 0)
        {
            throw new ArgumentException("A screenshot is taken of the last frame, so it needs a frame limit above 0.", nameof(frameLimit));
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frames = 0L;
        var quitSent = false;
        var steady = new SteadyFrames(Renderer);
        var steadyFrom = frameLimit is { } limit ? Math.Min(SteadyAfterFrames, limit / 3) : SteadyAfterFrames;
        var startedFrom = Math.Min(StartedAfterFrames, steadyFrom);
        while (!Host.QuitRequested)
        {
            if (frames == startedFrom)
            {
                _upkeep ??= MemoryUpkeep.Start(Renderer.Fonts);
            }

            if (frames == steadyFrom)
            {
                if (steadyFrom > startedFrom)
                {
                    MemoryUpkeep.Settle(Renderer.Fonts);
                }

                steady.Start();
            }

            if (!quitSent && (RL.WindowShouldClose() || frames >= frameLimit))
            {
                steady.End();
                EngineLog.Log(frames >= frameLimit ? $"Quitting after {frames} frames." : "The window was closed; quitting.");
                Host.RequestQuit();
                quitSent = true;
            }

            var wasMinimized = IsMinimized;
            TrackMinimise();
            ApplyFrameRate();
            SyncScreenSize();

            var now = clock.Elapsed;
            var delta = (float)Math.Min((now - last).TotalSeconds, MaxFrameDelta);
            last = now;

            // The game is paused while minimised: no time passes for it then, nor in the frame it comes back.
            if (IsMinimized || wasMinimized)
            {
                delta = 0f;
            }

            if (screenshotPath != null && frames + 1 == frameLimit)
            {
                Renderer.CaptureNextFrame(screenshotPath);
            }

            if (StartupTrace.Enabled && frames < TracedFrames)
            {
                var begun = clock.Elapsed;
                Host.Step(delta);
                StartupTrace.Mark($"frame {frames} stepped in {(clock.Elapsed - begun).TotalMilliseconds:F1} ms");
            }
            else
            {
                Host.Step(delta);
            }

            steady.FrameDone();
            frames++;
            WaitForNextFrame(clock);
        }

        var seconds = clock.Elapsed.TotalSeconds;
        EngineLog.Log($"Ran {frames} frames in {seconds:0.00} s ({(seconds > 0 ? frames / seconds : 0):0} frames per second).");
        if (steady.Report() is { } costs)
        {
            EngineLog.Log(costs);
        }

        return screenshotPath == null || Renderer.LastCaptureSucceeded == true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _upkeep?.Dispose();
        Host.Dispose();
        Renderer.Dispose();
        (_audio as IDisposable)?.Dispose();
        RL.CloseWindow();
    }

    private (EngineHost Host, IAudioBackend Audio) MakeHost(RaylibWindowOptions options, RaylibRenderer renderer)
    {
        var audio = RaylibAudioBackend.Create();
        StartupTrace.Mark("audio open");
        try
        {
            var device = options.DeviceWhileOpening?.Invoke() ?? options.Device ?? new DeviceServices();

            // What is built before the window is open is laid out for the size it asks for; the density is the open
            // window's to tell.
            device.Screen.SetSize(options.Width, options.Height);
            var host = new EngineHost(new EngineHostOptions { Renderer = renderer, Audio = audio, Input = _input, Device = device });
            try
            {
                options.Prepare?.Invoke(host);
                return (host, audio);
            }
            catch
            {
                host.Dispose();
                throw;
            }
        }
        catch
        {
            (audio as IDisposable)?.Dispose();
            throw;
        }
    }

    /// <summary>A window that did not open, or failed after, lets go of what the worker made; its failure is the window's.</summary>
    private static void CloseWhenMade(Task<(EngineHost Host, IAudioBackend Audio)> making)
    {
        try
        {
            var (host, audio) = making.GetAwaiter().GetResult();
            host.Dispose();
            (audio as IDisposable)?.Dispose();
        }
        catch (Exception)
        {
            // Made nothing to close; whoever asked for what failed is told by the constructor's own exception.
        }
    }

    private static void FitToMonitor(int width, int height)
    {
        // A tall portrait window must not hang off a short screen: shrink it, keeping its shape.
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        var available = monitorHeight - 48;
        if (available <= 0 || height <= available)
        {
            return;
        }

        var k = available / (float)height;
        var w = Math.Max(1, (int)(width * k));
        var h = Math.Max(1, (int)(height * k));
        RL.SetWindowSize(w, h);
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + ((monitorWidth - w) / 2), (int)origin.Y + ((monitorHeight - h) / 2));
    }

    private void TrackMinimise()
    {
        var minimized = RL.IsWindowMinimized() || RL.IsWindowHidden();
        if (minimized == IsMinimized)
        {
            return;
        }

        IsMinimized = minimized;
        if (minimized)
        {
            Host.NotifyMinimized();
        }
        else
        {
            Host.NotifyRestored();
        }
    }

    /// <summary>
    /// The window itself never waits for the frame rate: its wait ends in a busy loop, which costs the game's thread
    /// a share of every frame. The frames keep their rate here by sleeping to the next frame's time instead.
    /// </summary>
    private void ApplyFrameRate()
    {
        var target = IsMinimized ? MinimisedFrameRate : Host.Time.TargetFrameRate;
        if (target == _appliedFrameRate)
        {
            return;
        }

        if (_appliedFrameRate == int.MinValue)
        {
            RL.SetTargetFPS(0);
        }

        _appliedFrameRate = target;
        _frameInterval = target > 0 ? TimeSpan.FromSeconds(1d / target) : TimeSpan.Zero;
        _nextFrameAt = null;
    }

    /// <summary>
    /// Sleeps until the next frame is due. Due times follow one another at the frame interval, so a frame that
    /// starts a little early or late does not move the ones after it; one more than a frame late starts afresh.
    /// </summary>
    private void WaitForNextFrame(Stopwatch clock)
    {
        if (_frameInterval <= TimeSpan.Zero)
        {
            return;
        }

        var now = clock.Elapsed;
        var due = (_nextFrameAt ?? now) + _frameInterval;
        if (due < now - _frameInterval)
        {
            due = now;
        }

        _nextFrameAt = due;
        var wait = due - now;
        if (wait >= TimeSpan.FromMilliseconds(1))
        {
            Thread.Sleep(wait);
        }
    }

    private void SyncScreenSize()
    {
        // A minimised window may report no size at all; layouts keep the last real one rather than collapse.
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        if (width > 0 && height > 0)
        {
            // The game's screen is the part of the window its shape fills; taps are read relative to it.
            var area = ScreenSpace.Letterbox(width, height, _shapeWidth, _shapeHeight);
            Renderer.GameArea = area;
            _input.GameArea = area;
            Host.Device.Screen.SetSize((int)area.Width, (int)area.Height);
        }
    }
}
