namespace Engine.Raylib;

/// <summary>
/// Plays clips on the sound device. Each clip keeps a small pool of aliases (sounds sharing one buffer) so the same
/// effect can overlap itself; when the pool is full the oldest one-shot is cut off. A loop streams from the clip's own
/// samples, wrapping from its last sample straight to its first, so it has no gap at the loop point and needs no copy
/// in the device's format (a minute of music would take some 20 MB there). Clips without samples keep time silently,
/// as on a machine without sound. Use <see cref="Create"/>, which falls back to silence when there is no device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoicesPerClip = 8;

    /// <summary>
    /// Samples a loop's stream takes per refill; it holds two of them. At 22 050 a second that is 0.74 s each: a
    /// frame can take that long (a zone loading) before the music runs dry.
    /// </summary>
    public const int StreamChunk = 16384;

    private readonly SilentAudioBackend _silent = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<ClipSounds> _clips = new();
    private readonly List<int> _ended = new();
    private int _nextVoice;
    private long _playCounter;
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsSilent => false;

    /// <summary>Opens the sound device; without one (a server, CI) the game gets a silent backend and a warning.</summary>
    public static IAudioBackend Create()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            EngineLog.LogWarning("No audio device is available; the game runs without sound.");
            return new SilentAudioBackend();
        }

        return new RaylibAudioBackend();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (clip.Samples is not { Length: > 0 } || clip.SampleRate <= 0)
        {
            var silentVoice = _silent.Play(clip, volume, loop);
            return Add(new Voice(null, silentVoice, null));
        }

        if (loop)
        {
            var stream = LoopStream.Open(clip, volume);
            return stream == null ? -1 : Add(new Voice(null, 0, stream));
        }

        var sounds = SoundsFor(clip);
        if (sounds == null)
        {
            return -1;
        }

        var slot = sounds.Acquire(this);
        if (slot.Voice != 0)
        {
            _voices.Remove(slot.Voice);
        }

        RL.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(slot.Sound);
        slot.StartedAt = ++_playCounter;
        var voice = Add(new Voice(slot, 0, null));
        slot.Voice = voice;
        return voice;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v))
        {
            return;
        }

        if (v.Stream != null)
        {
            v.Stream.Close();
        }
        else if (v.Slot == null)
        {
            _silent.Stop(v.SilentVoice);
        }
        else if (v.Slot.Voice == voice)
        {
            RL.StopSound(v.Slot.Sound);
            v.Slot.Voice = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.Stream != null)
        {
            RL.SetAudioStreamVolume(v.Stream.Stream, Math.Clamp(volume, 0f, 1f));
        }
        else if (v.Slot != null && v.Slot.Voice == voice)
        {
            RL.SetSoundVolume(v.Slot.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        if (v.Stream != null)
        {
            return true;
        }

        if (v.Slot == null)
        {
            return _silent.IsPlaying(v.SilentVoice);
        }

        return v.Slot.Voice == voice && RL.IsSoundPlaying(v.Slot.Sound);
    }

    public void Update()
    {
        _silent.Update();
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Stream != null)
            {
                v.Stream.Feed();
            }
            else if (v.Slot == null)
            {
                if (!_silent.IsPlaying(v.SilentVoice))
                {
                    _ended.Add(id);
                }
            }
            else if (v.Slot.Voice != id)
            {
                _ended.Add(id);
            }
            else if (!RL.IsSoundPlaying(v.Slot.Sound))
            {
                v.Slot.Voice = 0;
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var v in _voices.Values)
        {
            v.Stream?.Close();
        }

        _voices.Clear();
        foreach (var clip in _clips)
        {
            clip.Unload();
        }

        _clips.Clear();
        RL.CloseAudioDevice();
    }

    private int Add(Voice voice)
    {
        var id = ++_nextVoice;
        _voices[id] = voice;
        return id;
    }

    private unsafe ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clip.BackendData is ClipSounds existing && ReferenceEquals(existing.Owner, this))
        {
            return existing.IsValid ? existing : null;
        }

        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples!.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };

            // The sound takes its own converted copy, so the pin ends here.
            sound = RL.LoadSoundFromWave(wave);
        }

        var sounds = new ClipSounds(this, sound, RL.IsSoundValid(sound));
        clip.BackendData = sounds;
        if (!sounds.IsValid)
        {
            EngineLog.LogError($"Sound '{clip.Name}' could not be loaded; it will not play.");
            return null;
        }

        _clips.Add(sounds);
        return sounds;
    }

    private sealed record Voice(Slot? Slot, int SilentVoice, LoopStream? Stream);

    /// <summary>A looping clip's stream: refilled from where it left off, round and round the clip's samples.</summary>
    private sealed class LoopStream
    {
        private readonly short[] _samples;
        private readonly short[] _chunk = new short[StreamChunk];
        private int _position;
        private bool _closed;

        private LoopStream(AudioStream stream, short[] samples)
        {
            Stream = stream;
            _samples = samples;
        }

        public AudioStream Stream { get; }

        public static LoopStream? Open(AudioClip clip, float volume)
        {
            RL.SetAudioStreamBufferSizeDefault(StreamChunk);
            var stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            RL.SetAudioStreamBufferSizeDefault(0);
            if (!RL.IsAudioStreamValid(stream))
            {
                EngineLog.LogError($"The loop '{clip.Name}' could not get a sound stream; it will not play.");
                return null;
            }

            var loop = new LoopStream(stream, clip.Samples!);
            loop.Feed();
            RL.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
            RL.PlayAudioStream(stream);
            return loop;
        }

        /// <summary>Fills whichever halves of the stream's buffer have been played; at most both.</summary>
        public unsafe void Feed()
        {
            for (var half = 0; half < 2 && !_closed && RL.IsAudioStreamProcessed(Stream); half++)
            {
                for (var i = 0; i < _chunk.Length; i++)
                {
                    _chunk[i] = _samples[_position];
                    if (++_position == _samples.Length)
                    {
                        _position = 0;
                    }
                }

                fixed (short* data = _chunk)
                {
                    RL.UpdateAudioStream(Stream, data, _chunk.Length);
                }
            }
        }

        public void Close()
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            RL.StopAudioStream(Stream);
            RL.UnloadAudioStream(Stream);
        }
    }

    private sealed class Slot(Sound sound, bool isAlias)
    {
        public Sound Sound { get; } = sound;

        public bool IsAlias { get; } = isAlias;

        /// <summary>The voice playing in this slot, 0 when free.</summary>
        public int Voice { get; set; }

        public long StartedAt { get; set; }
    }

    /// <summary>A loaded clip: its sound and the aliases made for overlapping plays.</summary>
    private sealed class ClipSounds(RaylibAudioBackend owner, Sound sound, bool isValid)
    {
        private readonly List<Slot> _slots = [new Slot(sound, isAlias: false)];

        public RaylibAudioBackend Owner { get; } = owner;

        public bool IsValid { get; } = isValid;

        /// <summary>A free slot, a new alias, or else the slot whose one-shot started longest ago.</summary>
        public Slot Acquire(RaylibAudioBackend backend)
        {
            foreach (var slot in _slots)
            {
                if (slot.Voice == 0 || !backend.IsPlaying(slot.Voice))
                {
                    return slot;
                }
            }

            if (_slots.Count < MaxVoicesPerClip)
            {
                var alias = RL.LoadSoundAlias(_slots[0].Sound);
                if (RL.IsSoundValid(alias))
                {
                    var slot = new Slot(alias, isAlias: true);
                    _slots.Add(slot);
                    return slot;
                }
            }

            return _slots.MinBy(s => s.StartedAt)!;
        }

        public void Unload()
        {
            // Aliases share the main sound's buffer, so they go first.
            foreach (var slot in _slots.Where(s => s.IsAlias))
            {
                RL.UnloadSoundAlias(slot.Sound);
            }

            RL.UnloadSound(_slots[0].Sound);
        }
    }
}
