namespace Engine;

/// <summary>
/// Plays clips. Voices are numbered by the backend; a voice that ended or was stopped reports not playing.
/// Implementations never throw for a missing device: they go silent.
/// </summary>
public interface IAudioBackend
{
    bool IsSilent { get; }

    /// <summary>Starts a clip and returns its voice, or -1 when nothing could play.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame, so backends can reap finished voices and feed streams.</summary>
    void Update();
}
