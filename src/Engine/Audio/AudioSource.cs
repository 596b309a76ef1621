namespace Engine;

/// <summary>
/// Plays sounds through the host's audio backend: one clip at a time with <see cref="Play"/> (looping when
/// <see cref="Loop"/>), plus any number of overlapping <see cref="PlayOneShot"/>s. <see cref="Mute"/> silences the
/// source without forgetting <see cref="Volume"/>. Sound is not placed in space. Disabling or deactivating the
/// source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<OneShot> _oneShots = new();
    private IAudioBackend? _backend;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private int _voice = -1;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip playing now.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1; applies at once to everything the source plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolumes();
        }
    }

    /// <summary>Whether <see cref="Play"/> loops; read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source while keeping <see cref="Volume"/> for when it is unmuted.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Starts <see cref="Clip"/> each time the source becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the clip or any one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            var backend = _backend;
            if (backend == null)
            {
                return false;
            }

            if (_voice >= 0 && !backend.IsPlaying(_voice))
            {
                _voice = -1;
            }

            _oneShots.RemoveAll(s => !backend.IsPlaying(s.Voice));
            return _voice >= 0 || _oneShots.Count > 0;
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning (again, if it was playing); one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(_clip, nameof(Play)))
        {
            return;
        }

        StopMain();
        _voice = Backend().Play(_clip!, EffectiveVolume, Loop);
    }

    /// <summary>Plays a clip once at <see cref="Volume"/> times <paramref name="volumeScale"/>, over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot)))
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        var backend = Backend();
        _oneShots.RemoveAll(s => !backend.IsPlaying(s.Voice));
        var voice = backend.Play(clip!, Math.Min(1f, EffectiveVolume * scale), loop: false);
        if (voice >= 0)
        {
            _oneShots.Add(new OneShot(voice, scale));
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_backend != null)
        {
            foreach (var shot in _oneShots)
            {
                _backend.Stop(shot.Voice);
            }
        }

        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && _clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (clip == null)
        {
            EngineLog.LogWarning($"{what} on the audio source of '{Owner.GetFullName()}' has no clip.");
            return false;
        }

        if (!IsActiveAndEnabled)
        {
            EngineLog.LogWarning($"Cannot {what} on the audio source of '{Owner.GetFullName()}': it is disabled or inactive.");
            return false;
        }

        return true;
    }

    /// <summary>The host's backend; voices started on one that was replaced since are let go.</summary>
    private IAudioBackend Backend()
    {
        var current = Owner.Host.Audio;
        if (!ReferenceEquals(current, _backend))
        {
            Stop();
            _backend = current;
        }

        return current;
    }

    private void StopMain()
    {
        if (_voice >= 0)
        {
            _backend?.Stop(_voice);
            _voice = -1;
        }
    }

    private void ApplyVolumes()
    {
        if (_backend == null)
        {
            return;
        }

        var volume = EffectiveVolume;
        if (_voice >= 0)
        {
            _backend.SetVolume(_voice, volume);
        }

        foreach (var shot in _oneShots)
        {
            _backend.SetVolume(shot.Voice, Math.Min(1f, volume * shot.Scale));
        }
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
