/*
 * Checks how AudioSource starts, mixes, mutes and ends sounds. The host is created first in each
 * test, then a source is added to a scene object, and Step moves time on by a chosen number of
 * seconds. Where voices matter, a RecordingAudioBackend stands in for real output: Playing gives
 * what sounds now, and Voices also keeps those that stopped. Classes in the "Host" collection do
 * not run in parallel with one another, which matters because the log sinks are shared by the
 * process.
 */
using Brannock.Testing;

namespace Engine.Tests.Audio;

[Collection("Host")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// The last argument is the length in seconds, on which the step counts in the tests depend.
    /// </summary>
    private static readonly AudioClip _half = new("half", 0, null, 0.5f);
    private static readonly AudioClip _short = new("short", 0, null, 0.2f);

    [Fact]
    public void IsPlaying_ends_once_the_clip_length_has_passed()
    {
        using var host = new EngineHost();
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = _half;
        source.Play();

        var frames = 0;
        while (source.IsPlaying && frames < 100)
        {
            host.Step(0.1f);
            frames++;
        }

        // Unscaled time: the clip ends after 0.5 s of real time whatever the game speed.
        Assert.Equal(5, frames);

        // Thirty steps are 3 s, six times the clip length, so only Loop can keep it playing; the
        // zero time scale must not matter.
        host.Time.TimeScale = 0f;
        source.Loop = true;
        source.Play();
        for (var i = 0; i < 30; i++)
        {
            host.Step(0.1f);
        }

        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_leave_the_clip_alone()
    {
        var backend = new RecordingAudioBackend();
        using var host = new EngineHost(new EngineHostOptions { Audio = backend });
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Clip = _half;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(_short, 0.8f);
        host.Step(0.1f);
        source.PlayOneShot(_short);

        // A one-shot's volume is its own scale times the source's: 0.8 x 0.5 is 0.4, and with the
        // default scale it is 0.5.
        Assert.Equal([("half", 0.5f), ("short", 0.4f), ("short", 0.5f)], backend.Playing.Select(v => (v.Clip.Name, v.Volume)));

        // The first one-shot ends on its own; the second and the loop keep sounding.
        host.Step(0.15f);
        Assert.Equal(["half", "short"], backend.Playing.Select(v => v.Clip.Name));
        // The second one-shot began at 0.1 s. At 0.25 s it had played 0.15 of its 0.2 s; at 0.35 s
        // it is over.
        host.Step(0.1f);
        Assert.Equal(["half"], backend.Playing.Select(v => v.Clip.Name));
        Assert.True(source.IsPlaying);

        // Play again restarts the clip; it does not add a second copy.
        source.Play();
        Assert.Single(backend.Playing);
        Assert.True(backend.Voices[0].Stopped);
    }

    [Fact]
    public void Mute_silences_everything_and_keeps_the_volume()
    {
        var backend = new RecordingAudioBackend();
        using var host = new EngineHost(new EngineHostOptions { Audio = backend });
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.Clip = _half;
        source.Play();
        source.PlayOneShot(_half, 0.5f);

        source.Mute = true;
        Assert.Equal(0.8f, source.Volume);
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Volume));

        // Changes while muted are kept for later, and new sounds start silent.
        source.Volume = 0.6f;
        source.PlayOneShot(_short);
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Volume));

        source.Mute = false;
        // The voices kept their own scale while silent: the clip returns at 0.6, the first
        // one-shot at 0.5 x 0.6 = 0.3, and the one started while muted at 0.6.
        Assert.Equal([0.6f, 0.3f, 0.6f], backend.Voices.Select(v => v.Volume));
    }

    [Fact]
    public void Sources_added_while_running_play_and_stop_with_their_object()
    {
        var backend = new RecordingAudioBackend();
        using var host = new EngineHost(new EngineHostOptions { Audio = backend });
        var manager = new SceneObject("Sound");
        // The step comes before the components are added, so they join an object that is already
        // running.
        host.Step(0.1f);
        var music = manager.AddComponent<AudioSource>();
        var effects = manager.AddComponent<AudioSource>();
        music.Clip = _half;
        music.Loop = true;
        music.Play();
        effects.PlayOneShot(_short);
        effects.PlayOneShot(_short);
        Assert.Equal(3, backend.Playing.Count());

        // No step follows, so disabling the component or its object has to stop the voices at
        // once.
        effects.Enabled = false;
        Assert.Single(backend.Playing);
        manager.SetActive(false);
        Assert.Empty(backend.Playing);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Playing_nothing_or_while_disabled_is_logged_and_harmless()
    {
        var log = new CaptureLogSink();
        EngineLog.AddSink(log);
        try
        {
            using var host = new EngineHost();
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.Play();
            source.PlayOneShot(null);
            source.Clip = _short;
            source.Enabled = false;
            source.Play();
            // NaN must end up as 0, not reach the mixing.
            source.Volume = float.NaN;
            host.Step(0.1f);

            Assert.False(source.IsPlaying);
            Assert.Equal(0f, source.Volume);
            // The count matches the three refused plays: no clip set, a null one-shot, and a
            // disabled source.
            Assert.Equal(3, log.AtLevel(LogLevel.Warning).Count(e => e.Text.Contains("Speaker", StringComparison.Ordinal)));
        }
        finally
        {
            // The sink list outlives the test, so the sink is removed even when an assertion
            // fails.
            EngineLog.RemoveSink(log);
        }
    }
}
