/*
 * Leaves playback timing to a silent backend and records each started voice under the id that
 * backend returns.
 */
using Engine;

namespace Brannock.Testing;

/// <summary>Keeps time like the silent backend and remembers every voice's clip, volume and whether it was stopped.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend _clock = new();

    public List<Voice> Voices { get; } = new();

    public bool IsSilent => true;

    /// <summary>
    /// Evaluated on each enumeration, so the result changes as Update moves the clock.
    /// </summary>
    public IEnumerable<Voice> Playing => Voices.Where(v => IsPlaying(v.Id));

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _clock.Play(clip, volume, loop);
        Voices.Add(new Voice(id, clip, loop) { Volume = volume });
        return id;
    }

    public void Stop(int voice)
    {
        _clock.Stop(voice);
        // Voices that ended stay in the list and are still found; an id missing from it makes
        // Single throw.
        Voices.Single(v => v.Id == voice).Stopped = true;
    }

    /// <summary>
    /// Only the record takes the new volume; the clock is not told.
    /// </summary>
    public void SetVolume(int voice, float volume) => Voices.Single(v => v.Id == voice).Volume = volume;

    public bool IsPlaying(int voice) => _clock.IsPlaying(voice);

    public void Update() => _clock.Update();

    public sealed record Voice(int Id, AudioClip Clip, bool Loop)
    {
        public float Volume { get; set; }

        public bool Stopped { get; set; }
    }
}
