namespace Plinth.Core;

/// <summary>
/// Sounds on two channels, effects and music: one-shots (each clip at most once a frame), loops (each clip at most
/// once per channel) and a mute switch per channel that the save keeps.
/// </summary>
public interface ISoundManager : IModule
{
    void PlayOnce(AudioClipLink clipLink, SoundType type, float volumeScale);

    void PlayLoop(AudioClipLink clip, SoundType type, float volumeScale);

    void StopLoop(AudioClipLink clip, SoundType type);

    /// <summary>Whether the clip is looping on the channel now; a clip that was never loaded is not.</summary>
    bool IsLooping(AudioClipLink clip, SoundType type);

    void SetMuted(bool muted, SoundType type);

    void SetMutedAll(bool muted);

    bool IsMuted(SoundType type);
}
