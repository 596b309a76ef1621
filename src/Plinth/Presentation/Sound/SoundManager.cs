/*
 * Plays one-shot and looping sounds through one SoundChannel per sound type, and keeps each type's
 * mute switch in the module's saved state. GetInitPromise builds the channels and then applies the
 * saved switches; until it has run, GetChannel finds nothing and play requests have no effect. A
 * one-shot goes from the public PlayOnce, directly or through a load callback, to the private
 * overload, which checks the clip history that OnLateUpdate empties. Loops are passed on to the
 * channel, which picks a source and records it by clip.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Sound;

/// <summary>
/// The sound module: two channels of audio sources on the module's own object. One-shots share one source per
/// channel and are de-duplicated within a frame across both channels; loops take a free source, and a channel
/// adds sources on demand up to its maximum. Sources are never destroyed. Without an audio device the engine's
/// backend is silent, so nothing here depends on one.
/// </summary>
[RegisteredModule]
[Configurable(typeof(SoundManagerConfig))]
public class SoundManager : StatefulBehaviourModule<SoundManagerState>, ISoundManager
{
    /// <summary>
    /// Only the list's starting capacity, not a limit: an eleventh different clip in one frame
    /// still gets a slot.
    /// </summary>
    private const int HistoryCapacity = 10;

    /// <summary>
    /// A null entry is a free slot, so the list grows only to the largest number of clips
    /// remembered in one frame.
    /// </summary>
    private readonly List<AudioClip?> _clipsPlayedCurrentFrame = new(HistoryCapacity);
    private readonly Dictionary<int, SoundChannel> _channels = new();
    private bool _clipHistoryChanged;

    public SoundManagerConfig Config => GetModuleConfig<SoundManagerConfig>() ?? DefaultConfig;

    private static SoundManagerConfig DefaultConfig { get; } = new();

    /// <summary>The channel of a sound type; none before initialisation.</summary>
    public SoundChannel? GetChannel(SoundType type) => _channels.GetValueOrDefault((int)type);

    public void PlayOnce(AudioClipLink clipLink, SoundType type, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clipLink);

        // A loaded clip plays at once: the credits' sound is asked for at every change of the funds.
        if (clipLink.Loaded)
        {
            PlayOnce(clipLink.Value, type, volumeScale);
            return;
        }

        // The callback goes through the same checks, so a clip that loads late is compared with
        // the clips of the frame in which it arrives, not of the frame that asked for it.
        LoadAndPlayOnce(clipLink, type, volumeScale);
    }

    public void PlayLoop(AudioClipLink clip, SoundType type, float volumeScale) => GetChannel(type)?.PlayLoop(clip, volumeScale);

    public void StopLoop(AudioClipLink clip, SoundType type) => GetChannel(type)?.StopLoop(clip);

    /// <summary>
    /// Answers from the channel's record of loops, and never starts a load itself.
    /// </summary>
    public bool IsLooping(AudioClipLink clip, SoundType type)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return clip.Loaded && clip.Value is { } loaded && GetChannel(type)?.activeLoops.ContainsKey(loaded) == true;
    }

    /// <summary>
    /// Changes the live channel and the saved entry separately. Before initialisation only the
    /// entry changes, and GetInitPromise applies it later; a type without an entry is muted on its
    /// channel only.
    /// </summary>
    public void SetMuted(bool muted, SoundType type)
    {
        GetChannel(type)?.SetMuted(muted);
        var entry = State.statesByType.Find(s => s != null && s.type == type);
        if (entry != null)
        {
            entry.muted = muted;
        }
    }

    /// <summary>
    /// Names the sound types one by one, as GetDefaultState does, while GetInitPromise goes through
    /// the enum; a new type has to be added in both places.
    /// </summary>
    public void SetMutedAll(bool muted)
    {
        SetMuted(muted, SoundType.Music);
        SetMuted(muted, SoundType.SFX);
    }

    public bool IsMuted(SoundType type) => GetChannel(type)?.IsMuted() ?? false;

    protected override SoundManagerState GetDefaultState() => new()
    {
        statesByType =
        [
            new SoundManagerState.SoundTypeState { type = SoundType.Music, muted = false },
            new SoundManagerState.SoundTypeState { type = SoundType.SFX, muted = false },
        ],
    };

    protected override IPromise GetInitPromise()
    {
        var config = Config;
        foreach (var type in Enum.GetValues<SoundType>())
        {
            // Keeps an existing channel if initialisation runs again, so its sources are not added
            // a second time.
            if (!_channels.ContainsKey((int)type))
            {
                _channels[(int)type] = new SoundChannel(type, Owner, config.startPlayersAmount, config.maxActivePlayerCount);
            }
        }

        // Must follow the creation of the channels, because SetMuted skips a channel that does not
        // exist.
        foreach (var entry in State.statesByType ?? [])
        {
            if (entry != null)
            {
                SetMuted(entry.muted, entry.type);
            }
        }

        return Promise.Resolved();
    }

    protected override void OnLateUpdate()
    {
        if (!_clipHistoryChanged)
        {
            return;
        }

        // Slots are emptied but kept: after a frame with clips A and B the list holds two nulls,
        // and the next frame's first clip takes slot 0.
        for (var i = 0; i < _clipsPlayedCurrentFrame.Count; i++)
        {
            _clipsPlayedCurrentFrame[i] = null;
        }

        _clipHistoryChanged = false;
    }

    private void Remember(AudioClip clip)
    {
        _clipHistoryChanged = true;
        var slot = _clipsPlayedCurrentFrame.IndexOf(null);
        if (slot >= 0)
        {
            _clipsPlayedCurrentFrame[slot] = clip;
        }
        else
        {
            _clipsPlayedCurrentFrame.Add(clip);
        }
    }

    private void LoadAndPlayOnce(AudioClipLink clipLink, SoundType type, float volumeScale) =>
        clipLink.Load(clip => PlayOnce(clip, type, volumeScale), null);

    private void PlayOnce(AudioClip? clip, SoundType type, float volumeScale)
    {
        // When a clip is asked for twice in a frame the first request wins, and the second one's
        // channel and volume are ignored. A clip dropped for want of a channel is not remembered.
        if (clip == null || _clipsPlayedCurrentFrame.Contains(clip) || GetChannel(type) is not { } channel)
        {
            return;
        }

        channel.oneShotPlayer.PlayOneShot(clip, volumeScale);
        Remember(clip);
    }

    /// <summary>One sound type's sources: the loop sources, the loops playing now by clip, and the one-shot source.</summary>
    public sealed class SoundChannel
    {
        /// <summary>
        /// Holds loop sources only; the one-shot source stays outside, so GetFreePlayer cannot hand
        /// it out and it does not count towards the maximum.
        /// </summary>
        public readonly List<AudioSource> players = new();
        public readonly Dictionary<AudioClip, AudioSource> activeLoops = new();
        public readonly AudioSource oneShotPlayer;
        public readonly SoundType type;
        public readonly SceneObject gameObject;
        public readonly int maxActivePlayerCount;
        public bool isMuted;

        public SoundChannel(SoundType type, SceneObject gameObject, int startPlayersAmount, int maxActivePlayerCount)
        {
            ArgumentNullException.ThrowIfNull(gameObject);
            this.type = type;
            this.gameObject = gameObject;
            this.maxActivePlayerCount = maxActivePlayerCount;
            // The starting amount is not held to the maximum: with 3 to start and a maximum of 2,
            // the channel has 3 sources and adds no more.
            for (var i = 0; i < startPlayersAmount; i++)
            {
                players.Add(gameObject.AddComponent<AudioSource>());
            }

            oneShotPlayer = gameObject.AddComponent<AudioSource>();
            oneShotPlayer.Loop = false;
        }

        public void PlayLoop(AudioClipLink clipLink, float volumeScale)
        {
            ArgumentNullException.ThrowIfNull(clipLink);
            clipLink.Load(clip =>
            {
                if (clip == null)
                {
                    return;
                }

                // Checked inside the callback, since two requests for one clip may both be waiting
                // for the same load.
                if (activeLoops.ContainsKey(clip))
                {
                    EngineLog.LogWarning($"Clip {clip} already playing!");
                    return;
                }

                var player = GetFreePlayer();
                if (player == null)
                {
                    return;
                }

                // A reused source still carries its last loop's settings, so they are replaced
                // before it plays.
                player.Clip = clip;
                player.Volume = volumeScale;
                player.Loop = true;
                player.Play();
                activeLoops[clip] = player;
            }, null);
        }

        public void StopLoop(AudioClipLink clipLink)
        {
            ArgumentNullException.ThrowIfNull(clipLink);
            clipLink.Load(clip =>
            {
                if (clip == null)
                {
                    EngineLog.LogError("Trying to play null audio clip!");
                    return;
                }

                // Removing the entry lets the clip be looped again; the stopped source stays in
                // the list for GetFreePlayer to reuse.
                if (activeLoops.Remove(clip, out var player))
                {
                    player.Stop();
                }
            }, null);
        }

        public void SetMuted(bool muted)
        {
            // Remembered as well as applied, because sources added later copy it. Loops stay
            // recorded while muted.
            isMuted = muted;
            foreach (var player in players)
            {
                player.Mute = muted;
            }

            oneShotPlayer.Mute = muted;
        }

        public bool IsMuted() => isMuted;

        /// <summary>The first idle loop source, else a new one while the channel is below its maximum; none when full (logged).</summary>
        public AudioSource? GetFreePlayer()
        {
            foreach (var player in players)
            {
                if (!player.IsPlaying)
                {
                    return player;
                }
            }

            // With a maximum of 4 and 2 sources both playing, a third is added; with 4 playing,
            // the request is refused.
            if (players.Count >= maxActivePlayerCount)
            {
                EngineLog.LogWarning($"Can't get free audio player! Players count: {players.Count}!");
                return null;
            }

            var added = gameObject.AddComponent<AudioSource>();
            // Without this, a loop started on a muted channel would be heard through its new
            // source.
            added.Mute = isMuted;
            players.Add(added);
            return added;
        }

        public static bool IsValid(AudioClip? clip) => clip != null;
    }
}
