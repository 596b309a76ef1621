namespace Engine;

/// <summary>
/// Poses objects below it from property-track clips held as named states. <see cref="Play(int, int, float)"/> poses
/// a state at a normalized time at once; while the animator is enabled it then advances by itself with the frame's
/// scaled time (unscaled with <see cref="UseUnscaledTime"/>), looping or holding per clip. A disabled animator keeps
/// the pose it was given. Each layer plays one state; higher layers are applied after lower ones.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, AnimationClip> _states = new();
    private readonly Dictionary<int, string> _stateNames = new();
    private readonly List<LayerState?> _layers = new();
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public IReadOnlyCollection<string> StateNames => _stateNames.Values;

    /// <summary>A name's state hash: the same in every run, so templates can store hashes.</summary>
    public static int StringToHash(string name) => StableHash.Of(name);

    /// <summary>Adds a state under the clip's name.</summary>
    public Animator AddState(AnimationClip clip) => AddState(clip.Name, clip);

    public Animator AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        var hash = StringToHash(name);
        if (_stateNames.TryGetValue(hash, out var existing) && existing != name)
        {
            throw new ArgumentException($"State '{name}' has the same hash as '{existing}'; rename one of them.", nameof(name));
        }

        _states[hash] = clip;
        _stateNames[hash] = name;
        return this;
    }

    public bool HasState(int stateHash) => _states.ContainsKey(stateHash);

    public bool HasState(string name) => HasState(StringToHash(name));

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches the layer to the state and poses it at the normalized time (0 start, 1 end) before returning.
    /// An unknown state logs a warning and changes nothing.
    /// </summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateHash, out var clip))
        {
            EngineLog.LogWarning($"Animator on '{PathName()}' has no state with hash {stateHash}.");
            return;
        }

        layer = Math.Max(0, layer);
        while (_layers.Count <= layer)
        {
            _layers.Add(null);
        }

        var state = _layers[layer] ??= new LayerState();
        state.Clip = clip;
        state.Hash = stateHash;
        normalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;

        // Looping clips keep whole turns, so the normalized time reads back as given.
        state.Time = clip.Loop ? normalizedTime * clip.Length : clip.TimeAt(normalizedTime);

        Pose();
    }

    /// <summary>The layer's state hash, or 0 before anything played on it.</summary>
    public int GetCurrentStateHash(int layer = 0) => layer >= 0 && layer < _layers.Count ? _layers[layer]?.Hash ?? 0 : 0;

    /// <summary>
    /// How far the layer's state is: 0 at the start, 1 at the end of a clip that holds; a looping clip counts whole
    /// turns in the integer part.
    /// </summary>
    public float GetNormalizedTime(int layer = 0)
    {
        var state = layer >= 0 && layer < _layers.Count ? _layers[layer] : null;
        return state == null || state.Clip.Length <= 0f ? 0f : state.Time / state.Clip.Length;
    }

    /// <summary>Forgets the resolved targets, after the hierarchy below changed.</summary>
    public void Rebind()
    {
        _targets.Clear();
        _missingReported.Clear();
    }

    protected internal override void OnUpdate()
    {
        var dt = (UseUnscaledTime ? Host.Time.UnscaledDeltaTime : Host.Time.DeltaTime) * Speed;
        var any = false;
        foreach (var state in _layers)
        {
            if (state == null)
            {
                continue;
            }

            any = true;
            state.Time += dt;
            if (!state.Clip.Loop)
            {
                state.Time = Math.Clamp(state.Time, 0f, state.Clip.Length);
            }
        }

        if (any)
        {
            Pose();
        }
    }

    private void Pose()
    {
        foreach (var state in _layers)
        {
            if (state == null)
            {
                continue;
            }

            var clip = state.Clip;
            var time = clip.Length <= 0f ? 0f : clip.TimeAt(state.Time / clip.Length);
            var tracks = clip.Tracks;
            for (var i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                var target = Resolve(track.Path);
                if (target != null)
                {
                    Apply(target, track.Property, track.Evaluate(time));
                }
            }
        }
    }

    private static void Apply(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPositionX:
                target.LocalPosition = target.LocalPosition with { X = value };
                break;
            case AnimatedProperty.LocalPositionY:
                target.LocalPosition = target.LocalPosition with { Y = value };
                break;
            case AnimatedProperty.LocalScaleX:
                target.LocalScale = target.LocalScale with { X = value };
                break;
            case AnimatedProperty.LocalScaleY:
                target.LocalScale = target.LocalScale with { Y = value };
                break;
            case AnimatedProperty.RotationZ:
                target.LocalEulerZ = value;
                break;
            case AnimatedProperty.SpriteAlpha:
                var sprite = target.Owner.GetComponent<SpriteRenderer>();
                if (sprite != null)
                {
                    sprite.Color = sprite.Color with { A = value };
                }

                break;
            case AnimatedProperty.Active:
                target.Owner.SetActive(value >= 0.5f);
                break;
        }
    }

    private Transform? Resolve(string path)
    {
        if (_targets.TryGetValue(path, out var cached) && cached is { IsDestroyed: false })
        {
            return cached;
        }

        Transform? target = Transform;
        if (path.Length > 0)
        {
            foreach (var part in path.Split('/'))
            {
                target = target.Find(part);
                if (target == null)
                {
                    break;
                }
            }
        }

        _targets[path] = target;
        if (target == null && _missingReported.Add(path))
        {
            EngineLog.LogWarning($"Animator on '{PathName()}' cannot find '{path}' below it; that track is skipped.");
        }

        return target;
    }

    private string PathName() => Owner.GetFullName();

    private sealed class LayerState
    {
        public AnimationClip Clip { get; set; } = null!;

        public int Hash { get; set; }

        /// <summary>Seconds into the state; past the length for looping clips that went round.</summary>
        public float Time { get; set; }
    }
}
