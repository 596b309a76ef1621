/*
 * Checks which sounds the SoundManager starts, refuses, mutes and remembers. A voice log is
 * installed as the host's audio, and tests count the voices and loops it recorded and read their
 * volumes. Storage is initialized before a test creates the manager, because the mute state comes
 * from the save. One-shots are limited per frame, so Step marks where one frame ends and the next
 * begins.
 */
using Engine;
using Plinth.Core;
using Plinth.Sound;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class SoundManagerTests : HostTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so log and storage start fresh.
    /// </summary>
    private readonly VoiceLog _voices = new();
    private readonly SaveStorageManager _storage = new();

    public SoundManagerTests()
    {
        Host.Audio = _voices;
        App.Storage = _storage;
        _storage.SetUp(App);
        _storage.Init();
    }

    [Fact]
    public void A_clip_plays_once_per_frame_across_both_channels_and_again_in_the_next_frame()
    {
        var click = Content.Sound<AudioClipLink>("Sounds/Click");
        var coin = Content.Sound<AudioClipLink>("Sounds/Coin");
        var sound = MakeModule<SoundManager>();

        // Of these four calls two start a voice. The repeated click is dropped even on the other
        // channel, because the limit goes by clip and frame, while the coin is a different clip.
        sound.PlayOnce(click, SoundType.SFX, 1f);
        sound.PlayOnce(click, SoundType.SFX, 1f);
        sound.PlayOnce(click, SoundType.Music, 1f);
        sound.PlayOnce(coin, SoundType.SFX, 0.5f);
        Assert.Equal(2, _voices.Started.Count);

        Step(1, 1f / 60f);
        sound.PlayOnce(click, SoundType.SFX, 1f);

        Assert.Equal(3, _voices.Started.Count);
        // The coin was the second voice to start, hence index 1.
        Assert.Equal(0.5f, _voices.Volumes[_voices.Started[1].Voice]);
    }

    [Fact]
    public void A_channel_plays_up_to_its_maximum_of_loops_and_refuses_the_next()
    {
        // One clip more than the ten players a channel may have.
        var clips = Enumerable.Range(0, 11).Select(i => Content.Sound<AudioClipLink>($"Sounds/Loop{i}")).ToList();
        var sound = MakeModule<SoundManager>();
        var channel = sound.GetChannel(SoundType.Music)!;
        // A channel begins with three players and adds more only as loops need them.
        Assert.Equal(3, channel.players.Count);

        foreach (var clip in clips)
        {
            sound.PlayLoop(clip, SoundType.Music, 0.8f);
        }

        Assert.Equal(10, _voices.Loops);
        Assert.Equal(10, channel.players.Count);
        Assert.True(Logged(LogLevel.Warning, "Can't get free audio player! Players count: 10!"));

        // Stopping frees a player, which the clip refused before can now take; the channel does
        // not grow for it.
        sound.StopLoop(clips[0], SoundType.Music);
        sound.PlayLoop(clips[10], SoundType.Music, 0.8f);
        Assert.Equal(10, _voices.Loops);
        Assert.Equal(10, channel.players.Count);
    }

    [Fact]
    public void A_playing_loop_is_not_started_twice_on_its_channel_but_may_play_on_the_other()
    {
        var hum = Content.Sound<AudioClipLink>("Sounds/Hum");
        var sound = MakeModule<SoundManager>();

        sound.PlayLoop(hum, SoundType.Music, 1f);
        // Another volume does not make it another loop: the call is refused by clip and channel.
        sound.PlayLoop(hum, SoundType.Music, 0.2f);
        sound.PlayLoop(hum, SoundType.SFX, 1f);

        Assert.Equal(2, _voices.Loops);
        Assert.True(Logged(LogLevel.Warning, "already playing!"));
    }

    [Fact]
    public void Muting_a_channel_silences_its_loops_and_later_sources_keeps_them_running_and_is_saved()
    {
        var clips = Enumerable.Range(0, 4).Select(i => Content.Sound<AudioClipLink>($"Sounds/Loop{i}")).ToList();
        var sound = MakeModule<SoundManager>();
        sound.PlayLoop(clips[0], SoundType.Music, 0.8f);

        sound.SetMuted(true, SoundType.Music);
        // With the first loop these make four, one more than the initial players, so a player
        // created while the channel is muted is covered as well.
        foreach (var clip in clips.Skip(1))
        {
            sound.PlayLoop(clip, SoundType.Music, 0.8f);
        }

        Assert.True(sound.IsMuted(SoundType.Music));
        Assert.False(sound.IsMuted(SoundType.SFX));
        Assert.Equal(4, _voices.Loops);
        // Muted loops keep running at volume zero, so they need no restart later.
        Assert.All(_voices.Started, s => Assert.Equal(0f, _voices.Volumes[s.Voice]));

        sound.SetMuted(false, SoundType.Music);
        // The volume asked for is remembered even for loops started in silence.
        Assert.All(_voices.Started, s => Assert.Equal(0.8f, _voices.Volumes[s.Voice]));

        // The order matters: the state is changed, written and the manager unloaded before a new
        // storage reads the save. The next manager can then know the mute only from disk.
        sound.SetMutedAll(true);
        _storage.WriteSaveToDisk();
        sound.Unload();
        var reread = new SaveStorageManager();
        reread.SetUp(App);
        reread.Init();
        // Has to be in place before the next manager is made, or that one would use the old
        // storage.
        App.Storage = reread;

        var next = MakeModule<SoundManager>();
        Assert.True(next.IsMuted(SoundType.Music));
        Assert.True(next.IsMuted(SoundType.SFX));
        Assert.True(next.GetChannel(SoundType.SFX)!.oneShotPlayer.Mute);
    }

    [Fact]
    public void A_save_without_sound_state_starts_with_both_channels_heard()
    {
        var sound = MakeModule<SoundManager>();

        Assert.False(sound.IsMuted(SoundType.SFX));
        Assert.False(sound.IsMuted(SoundType.Music));
        // Both types get an entry without any saved state, Music first.
        Assert.Equal([SoundType.Music, SoundType.SFX], sound.State.statesByType.Select(s => s.type));
    }

    [Fact]
    public void The_one_shot_history_reuses_its_slots_frame_after_frame()
    {
        var clips = Enumerable.Range(0, 3).Select(i => Content.Sound<AudioClipLink>($"Sounds/Shot{i}")).ToList();
        var sound = MakeModule<SoundManager>();

        // Three clips in each of five frames make 15 voices. An entry left over from an earlier
        // frame would block its clip and lower the count.
        for (var frame = 0; frame < 5; frame++)
        {
            foreach (var clip in clips)
            {
                sound.PlayOnce(clip, SoundType.SFX, 1f);
            }

            Step(1, 1f / 60f);
        }

        Assert.Equal(15, _voices.Started.Count);
    }
}
