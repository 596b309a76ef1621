namespace Engine;

/// <summary>
/// Owns one running game: its scenes, time, input, device services, renderer and audio. <see cref="Step(float, float)"/>
/// runs one frame in fixed phases: platform events, pending starts, fixed steps, the UI pointer phase, updates,
/// routines, late updates, drawing, end-of-frame routines, then removal of destroyed objects.
/// Static facades (<see cref="Time"/>, <see cref="SceneObject"/> creation ...) use the host made last.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;

    private readonly List<Behaviour> _behaviours = new();

    // The behaviours whose class overrides that callback, in creation order like all of them.
    private readonly FrameCallers _updaters = new(FrameCallers.Kind.Update);
    private readonly FrameCallers _lateUpdaters = new(FrameCallers.Kind.LateUpdate);
    private readonly FrameCallers _fixedUpdaters = new(FrameCallers.Kind.FixedUpdate);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<SceneObject> _removeObjects = new();
    private readonly List<Component> _removeComponents = new();
    private readonly List<AppEvent> _appEvents = new();
    private readonly List<IDrawPass> _drawPasses = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly object _appEventGate = new();
    private readonly ComponentListing _listing = new();
    private long _creationCounter;
    private double _fixedAccumulator;
    private bool _disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Renderer = options.Renderer ?? new RecordingRenderer();
        Audio = options.Audio ?? new SilentAudioBackend(() => Time.UnscaledTime);
        InputSource = options.Input ?? new ScriptedInput();
        ClearColor = options.ClearColor;
        Device = options.Device ?? new DeviceServices();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        _current = this;
        LoadHooks.RunAll();
    }

    /// <summary>The host made last and not yet disposed.</summary>
    public static EngineHost? Current => _current;

    public TimeState Time { get; } = new();

    public SceneManager Scenes { get; }

    public InputState Input { get; } = new();

    public IInputSource InputSource { get; set; }

    /// <summary>The input source when it is the scripted one (tests and headless runs).</summary>
    public ScriptedInput? Script => InputSource as ScriptedInput;

    public IRenderer Renderer { get; set; }

    public IAudioBackend Audio { get; set; }

    public Color ClearColor { get; set; }

    public DeviceServices Device { get; }

    /// <summary>The size of the drawing surface in pixels.</summary>
    public int ScreenWidth
    {
        get => Device.Screen.Width;
        set => Device.Screen.Width = value;
    }

    public int ScreenHeight
    {
        get => Device.Screen.Height;
        set => Device.Screen.Height = value;
    }

    /// <summary>The part of the screen not covered by notches or bars, in pixels (y up); the whole screen unless set.</summary>
    public Rect SafeArea => Device.Screen.SafeArea;

    public long FrameCount => Time.FrameCount;

    /// <summary>
    /// Counts changes to the scene that the UI reads: moves, re-parenting, activation, components added, enabled or
    /// destroyed. The UI lays out and hit-tests again only when it moved since its last refresh.
    /// </summary>
    internal long SceneChanges { get; private set; }

    internal void NoteSceneChange() => SceneChanges++;

    /// <summary>Set once a quit was delivered; the window host closes after that frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the application is paused (minimised); the window host keeps stepping with zero deltas.</summary>
    public bool IsPaused { get; private set; }

    internal RoutineScheduler Routines { get; }

    public int RunningRoutineCount => Routines.Count;

    /// <summary>The live components of a kind marked <see cref="ListedByHostAttribute"/>, in creation order.</summary>
    public IReadOnlyList<T> Listed<T>()
        where T : Component => _listing.Of<T>();

    public static EngineHost RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No engine host is running: create an EngineHost first.");

    public void AddDrawPass(IDrawPass pass)
    {
        _drawPasses.Add(pass);
        _drawPasses.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveDrawPass(IDrawPass pass) => _drawPasses.Remove(pass);

    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    public void RemoveFrameSystem(IFrameSystem system) => _frameSystems.Remove(system);

    /// <summary>Queues a platform notification for the start of the next frame. Safe from any thread.</summary>
    public void PostAppEvent(AppEvent appEvent)
    {
        lock (_appEventGate)
        {
            _appEvents.Add(appEvent);
        }
    }

    /// <summary>The window was minimised or hidden: focus lost, then pause.</summary>
    public void NotifyMinimized()
    {
        PostAppEvent(AppEvent.Focus(false));
        PostAppEvent(AppEvent.Pause(true));
    }

    /// <summary>The window came back: resume, then focus gained.</summary>
    public void NotifyRestored()
    {
        PostAppEvent(AppEvent.Pause(false));
        PostAppEvent(AppEvent.Focus(true));
    }

    /// <summary>The window is closing, or the game asked to quit.</summary>
    public void RequestQuit() => PostAppEvent(AppEvent.Quit());

    /// <summary>One frame whose scaled length is the real length times the time scale.</summary>
    public void Step(float unscaledDelta) => Step(unscaledDelta * Time.TimeScale, unscaledDelta);

    /// <summary>One frame with chosen scaled and unscaled lengths.</summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        scaledDelta = Math.Max(0f, scaledDelta);
        unscaledDelta = Math.Max(0f, unscaledDelta);

        Time.FrameCount++;
        Time.FrameDeltaTime = scaledDelta;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.TimeSinceStart += scaledDelta;
        Time.UnscaledTime += unscaledDelta;

        Input.BeginFrame();
        InputSource.Sample(Input);
        DeliverAppEvents();
        RunPendingStarts();
        RunFixedSteps(scaledDelta);
        for (var i = 0; i < _frameSystems.Count; i++)
        {
            try
            {
                _frameSystems[i].OnPointerPhase();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        ForEachBehaviour<UpdateCall>(_updaters);
        Routines.Resume(endOfFrame: false);
        ForEachBehaviour<LateUpdateCall>(_lateUpdaters);
        Audio.Update();
        Draw();
        Routines.Resume(endOfFrame: true);
        RemoveDestroyed();
    }

    /// <summary>Runs frames of a fixed length until the given scaled time has passed.</summary>
    public void RunFor(float seconds, float frameDelta = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(seconds / frameDelta - 1e-6);
        for (var i = 0; i < frames; i++)
        {
            Step(frameDelta);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Routines.StopEverything();
        foreach (var scene in Scenes.LoadedScenes.ToArray())
        {
            Scenes.UnloadScene(scene);
        }

        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray())
        {
            SceneObject.Destroy(root);
        }

        RemoveDestroyed();

        // Saves asked for in the last frames (the quit's) are written before the host is gone.
        Device.Preferences.WaitForWrites();
        _disposed = true;
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    internal long NextCreationIndex() => ++_creationCounter;

    internal void Register(Component component)
    {
        if (component is Behaviour behaviour)
        {
            _behaviours.Add(behaviour);
            var handlers = FrameHandlersOf.Get(behaviour.GetType());
            if ((handlers & FrameHandlers.Update) != 0)
            {
                _updaters.Add(behaviour);
            }

            if ((handlers & FrameHandlers.LateUpdate) != 0)
            {
                _lateUpdaters.Add(behaviour);
            }

            if ((handlers & FrameHandlers.FixedUpdate) != 0)
            {
                _fixedUpdaters.Add(behaviour);
            }
        }

        _listing.Add(component);
    }

    internal void QueueStart(Behaviour behaviour)
    {
        if (!_pendingStart.Contains(behaviour))
        {
            _pendingStart.Add(behaviour);
        }
    }

    internal void QueueRemoval(SceneObject obj) => _removeObjects.Add(obj);

    internal void QueueRemoval(Component component) => _removeComponents.Add(component);

    /// <summary>Runs an engine callback; an exception is logged and the caller goes on.</summary>
    internal static void Invoke<T>(T target, Action<T> callback)
    {
        try
        {
            callback(target);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void DeliverAppEvents()
    {
        AppEvent[] events;
        lock (_appEventGate)
        {
            if (_appEvents.Count == 0)
            {
                return;
            }

            events = _appEvents.ToArray();
            _appEvents.Clear();
        }

        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case AppEventKind.Pause:
                    IsPaused = e.Value;
                    ForEachAwake(b => b.OnAppPause(e.Value));
                    break;
                case AppEventKind.Focus:
                    ForEachAwake(b => b.OnAppFocus(e.Value));
                    break;
                case AppEventKind.Quit:
                    if (!QuitRequested)
                    {
                        QuitRequested = true;
                        ForEachAwake(static b => b.OnAppQuit());
                    }

                    break;
            }
        }
    }

    private void RunPendingStarts()
    {
        // Starts queued by a start run in the same phase, so objects made in a start begin before their first update.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startBatch)
            {
                if (b.Started)
                {
                    continue;
                }

                if (!b.IsActiveAndEnabled)
                {
                    continue;
                }

                b.Started = true;
                Invoke(b, static x => x.OnStart());
            }
        }

        _startBatch.Clear();
    }

    private void RunFixedSteps(float scaledDelta)
    {
        var step = (double)Time.FixedDeltaTime;
        if (step <= 0d)
        {
            return;
        }

        _fixedAccumulator += scaledDelta;
        var steps = 0;
        Time.InFixedStep = true;
        try
        {
            while (_fixedAccumulator + 1e-7 >= step)
            {
                if (steps == Time.MaxFixedStepsPerFrame)
                {
                    _fixedAccumulator = 0d;
                    break;
                }

                _fixedAccumulator -= step;
                Time.FixedTime += step;
                steps++;
                ForEachBehaviour<FixedUpdateCall>(_fixedUpdaters);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }

        if (_fixedAccumulator < 0d)
        {
            _fixedAccumulator = 0d;
        }
    }

    /// <summary>
    /// Calls the phase's callback on every started, enabled behaviour of an active object in the list that existed
    /// when the phase began. One guard serves the whole walk: after a callback throws, the walk goes on past it.
    /// </summary>
    private static void ForEachBehaviour<TCall>(FrameCallers behaviours)
        where TCall : struct, IFrameCall
    {
        var count = behaviours.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    if (!behaviours.MayRun(i))
                    {
                        continue;
                    }

                    var b = behaviours[i];
                    if (!b.IsActiveAndEnabled)
                    {
                        behaviours.Unmark(i);
                    }
                    else if (b.Started)
                    {
                        default(TCall).Run(b);
                    }
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                i++;
            }
        }
    }

    /// <summary>The behaviour may have become active and enabled: the frame walks look at it again.</summary>
    internal void MarkMayRun(Behaviour behaviour)
    {
        _updaters.Mark(behaviour);
        _lateUpdaters.Mark(behaviour);
        _fixedUpdaters.Mark(behaviour);
    }

    private void ForEachAwake(Action<Behaviour> callback)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Awoken && !b.IsDestroyed && b.Owner.ActiveInHierarchy)
            {
                Invoke(b, callback);
            }
        }
    }

    private void Draw()
    {
        Renderer.BeginFrame(ScreenWidth, ScreenHeight, ClearColor);
        foreach (var pass in _drawPasses)
        {
            try
            {
                pass.Draw(Renderer);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        Renderer.EndFrame();
    }

    private void RemoveDestroyed()
    {
        if (_removeObjects.Count == 0 && _removeComponents.Count == 0)
        {
            return;
        }

        foreach (var c in _removeComponents)
        {
            c.Owner.RemoveDestroyedComponent(c);
        }

        foreach (var obj in _removeObjects)
        {
            obj.DetachForRemoval();
        }

        _removeComponents.Clear();
        _removeObjects.Clear();
        _behaviours.RemoveAll(static b => b.IsDestroyed);
        _updaters.RemoveDestroyed();
        _lateUpdaters.RemoveDestroyed();
        _fixedUpdaters.RemoveDestroyed();
        _listing.RemoveDestroyed();
        _pendingStart.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>One per-frame callback, as a type so the walk over behaviours calls it directly.</summary>
    private interface IFrameCall
    {
        void Run(Behaviour behaviour);
    }

    private readonly struct UpdateCall : IFrameCall
    {
        public void Run(Behaviour behaviour) => behaviour.OnUpdate();
    }

    private readonly struct LateUpdateCall : IFrameCall
    {
        public void Run(Behaviour behaviour) => behaviour.OnLateUpdate();
    }

    private readonly struct FixedUpdateCall : IFrameCall
    {
        public void Run(Behaviour behaviour) => behaviour.OnFixedUpdate();
    }
}
