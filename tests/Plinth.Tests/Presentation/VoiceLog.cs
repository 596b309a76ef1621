using Engine;

namespace Plinth.Tests.Presentation;

/// <summary>An audio backend that keeps time silently and lists every voice started, with its clip and whether it loops.</summary>
internal sealed class VoiceLog : IAudioBackend
{
    private readonly SilentAudioBackend _time = new();

    public List<(int Voice, AudioClip Clip, bool Loop)> Started { get; } = new();

    public Dictionary<int, float> Volumes { get; } = new();

    public bool IsSilent => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var voice = _time.Play(clip, volume, loop);
        Started.Add((voice, clip, loop));
        Volumes[voice] = volume;
        return voice;
    }

    public void Stop(int voice) => _time.Stop(voice);

    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

    public bool IsPlaying(int voice) => _time.IsPlaying(voice);

    public void Update() => _time.Update();

    public int Loops => Started.Count(s => s.Loop && IsPlaying(s.Voice));
}
