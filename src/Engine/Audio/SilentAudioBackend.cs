namespace Engine;

/// <summary>
/// Plays nothing but keeps time: a voice reports playing until its clip's length has passed in unscaled time,
/// so sound logic behaves the same with and without a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (double EndsAt, bool Loop)> _voices = new();
    private readonly Func<double> _now;
    private int _next;

    public SilentAudioBackend(Func<double>? now = null) => _now = now ?? (() => EngineHost.Current?.Time.UnscaledTime ?? 0d);

    public bool IsSilent => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = ++_next;
        _voices[voice] = (_now() + clip.Length, loop);
        return voice;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _now() < v.EndsAt);

    public void Update()
    {
        if (_voices.Count == 0)
        {
            return;
        }

        var now = _now();
        // A dictionary may lose entries while it is walked: no copy, as this runs every frame while anything plays.
        foreach (var (voice, state) in _voices)
        {
            if (!state.Loop && now >= state.EndsAt)
            {
                _voices.Remove(voice);
            }
        }
    }
}
