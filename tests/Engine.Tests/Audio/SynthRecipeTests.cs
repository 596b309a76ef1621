/*
 * Checks the path from recipe text to notes and from notes to a loaded clip. The first tests call
 * SynthRecipe.Parse directly and compare the notes it lays out, or the error it throws. The last
 * one goes through AssetStore, where a windowed store makes samples on a worker thread and a
 * headless one keeps only the length. Midi turns frequencies back into note numbers so that
 * expected pitches are whole numbers.
 */
using Engine.Tests.Assets;

namespace Engine.Tests.Audio;

[Collection("Host")]
public sealed class SynthRecipeTests : StoreFixture
{
    /// <summary>
    /// This is a fragment, not a whole JSON object; it is pasted into recipes where double braces
    /// mark the insert and single braces are plain JSON.
    /// </summary>
    private const string Instruments = """
        "instruments": { "keys": { "decay": 0.2, "release": 0.05 }, "drum": { "wave": "noise", "decay": 0.05 } }
        """;

    [Fact]
    public void The_sequencer_plays_chords_degrees_holds_and_hits_in_the_key_at_the_tempo()
    {
        // 120 beats a minute, 2 steps a beat: a step is 0.25 s and a bar of 4 beats is 2 s.
        var piece = SynthRecipe.Parse($$"""
            {
              "generator": "synth", "loop": true, "tempo": 120, "stepsPerBeat": 2, "key": "C4", "scale": "major",
              {{Instruments}},
              "tracks": {
                "bass": { "instrument": "keys", "octave": -1 },
                "lead": { "instrument": "keys", "gate": 0.5 },
                "kick": { "instrument": "drum", "note": "C2" }
              },
              "patterns": { "roots": "c0 - - - c2 . . .", "tune": "5 . 8' . b7, . 3! .", "beat": "X . . . o . . ." },
              "sections": {
                "A": { "bars": 2, "chords": "1 5:7", "play": { "bass": "roots", "kick": "beat" } },
                "B": { "bars": 1, "transpose": 2, "play": { "lead": "tune" } }
              },
              "arrangement": ["A", "B"]
            }
            """, "Sounds/Tune");

        // Section A has 2 bars and B has 1, so 3 bars of 2 s make 6 s.
        Assert.Equal(6.0, piece.Length, 6);
        // Bass and lead share the "keys" instrument, so the time splits them: B starts at 4 s and
        // plays only the lead.
        var bass = piece.Notes.Where(n => n.Instrument.Decay == 0.2f && n.Time < 4).Select(n => (n.Time, Midi(n.Frequency), n.Length)).ToList();
        // Bar 1 on C major: C3 held four steps, G3; bar 2 on G7: G3, D4.
        Assert.Equal([(0.0, 48, 1.0f), (1.0, 55, 0.25f), (2.0, 55, 1.0f), (3.0, 62, 0.25f)], bass);
        // In C4 major, 5 is 67; 8' is 72 + 12 = 84; b7, is 71 - 1 - 12 = 58; 3 is 64. The
        // transpose of 2 makes them 69, 86, 60 and 66. A gate of 0.5 cuts the 0.25 s step to 0.125
        // s, and "!" raises the velocity to 1.25.
        var lead = piece.Notes.Where(n => n.Time >= 4).Select(n => (n.Time, Midi(n.Frequency), n.Length, n.Velocity)).ToList();
        // Two semitones up: G, C an octave up, Bb an octave down, E accented; each held half its step.
        Assert.Equal([(4.0, 69, 0.125f, 1f), (4.5, 86, 0.125f, 1f), (5.0, 60, 0.125f, 1f), (5.5, 66, 0.125f, 1.25f)], lead);
        // The one-bar pattern repeats in both bars of A. "X" is a full hit and "o" a soft one at
        // 0.4, four steps or 1 s later. C2 is note 36 and does not follow the chords.
        var kick = piece.Notes.Where(n => n.Instrument.Wave == SynthWave.Noise).Select(n => (n.Time, Midi(n.Frequency), n.Velocity)).ToList();
        Assert.Equal([(0.0, 36, 1f), (1.0, 36, 0.4f), (2.0, 36, 1f), (3.0, 36, 0.4f)], kick);
    }

    [Fact]
    public void Variation_is_fixed_by_the_seed_and_moves_some_notes_but_not_all()
    {
        static IReadOnlyList<SynthNote> Notes(int seed) => SynthRecipe.Parse($$"""
            {
              "generator": "synth", "loop": true, "tempo": 100, "seed": {{seed}}, {{Instruments}},
              "tracks": { "arp": { "instrument": "keys", "vary": 0.3 } },
              "patterns": { "up": "c0 c1 c2 c1" },
              "sections": { "A": { "bars": 8, "chords": "1 4", "play": { "arp": "up" } } },
              "arrangement": ["A"]
            }
            """, "Sounds/Arp").Notes;

        var plain = Notes(1).Select(n => n.Frequency).ToList();

        // Parsing again with the same seed must give the very same notes, otherwise a sound would
        // change from load to load.
        Assert.Equal(plain, Notes(1).Select(n => n.Frequency));
        var other = Notes(2).Select(n => n.Frequency).ToList();
        var moved = plain.Zip(other).Count(p => p.First != p.Second);
        // Both lists are already varied, so this counts the places where two seeds disagree. The
        // bounds use whole-number division and are inclusive: 32 notes would allow 3 to 16
        // differences.
        Assert.InRange(moved, plain.Count / 10, plain.Count / 2);
    }

    /// <summary>
    /// Each row pairs a recipe with a part of the message it must cause. Where the place is given
    /// it is a path into the JSON, with list positions counted from 0, as in 'arrangement[1]' for
    /// the second section name.
    /// </summary>
    [Theory]
    [InlineData("""{ "generator": "synth", "notes": [ { "note": "C4", "instrument": "harp" } ] }""", "at 'notes[0].instrument': 'harp' is not one of the instruments")]
    [InlineData("""{ "generator": "synth", "notes": [ { "note": "H4" } ] }""", "'H4' is not a note name")]
    [InlineData("""{ "generator": "synth", "instruments": { "a": { "wave": "organ" } } }""", "at 'instruments.a.wave': 'organ' is not one of sine")]
    [InlineData("""{ "generator": "synth", "level": { "peak": 0 }, "length": 1 }""", "under -1 dBFS")]
    [InlineData("""{ "generator": "synth", "loop": true }""", "a loop needs an arrangement")]
    [InlineData("""{ "generator": "synth", "length": 900 }""", "out of range")]
    [InlineData("""{ "generator": "synth", "loop": true, "tempo": 90, "instruments": { "a": {} }, "tracks": { "t": { "instrument": "a" } }, "patterns": { "p": "c0 q" }, "sections": { "A": { "play": { "t": "p" } } }, "arrangement": ["A"] }""", "'q' is not a step")]
    [InlineData("""{ "generator": "synth", "loop": true, "tempo": 90, "instruments": { "a": {} }, "tracks": { "t": { "instrument": "a" } }, "patterns": { "p": "c0" }, "sections": { "A": { "play": { "t": "p" } } }, "arrangement": ["A", "B"] }""", "at 'arrangement[1]': 'B' is not one of the sections")]
    [InlineData("""{ "generator": "synth", "loop": true, "tempo": 90, "scale": "blues", "instruments": { "a": {} }, "tracks": {}, "sections": {}, "arrangement": [] }""", "'blues' is not one of")]
    public void A_mistake_in_a_recipe_names_the_file_and_the_place(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => SynthRecipe.Parse(text, "Sounds/Bad"));

        Assert.Contains("'Sounds/Bad'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_windowed_store_renders_sounds_on_a_worker_and_a_headless_one_keeps_only_their_length()
    {
        Content.File("Sounds/Ping.json", """
            { "generator": "synth", "instruments": { "bell": { "decay": 0.1, "release": 0.05 } },
              "notes": [ { "at": 0.1, "note": "A5", "length": 0.05, "instrument": "bell" } ] }
            """);
        // The "click" sound has a valid file and entry, but its generator is not one that can be
        // loaded as a sound; it is there to fail.
        Content.Entry("Sounds/Ping", "Engine.AudioClip").Sound("Sounds/Old", "click", 0.2f);
        var factory = new ThreadRecordingFactory();
        // Both stores read the same folder, and each CreateStore call writes the catalog again.
        // Only the first gets a sound factory, which makes it the windowed one.
        var windowed = Content.CreateStore(sounds: factory);
        var headless = Content.CreateStore();

        var rendered = windowed.LoadAsset<AudioClip>("Sounds/Ping");
        var counted = headless.LoadAsset<AudioClip>("Sounds/Ping");
        var old = headless.LoadAsset<AudioClip>("Sounds/Old");
        // The sound is made in real time, not in frames, so a few frames start the load and the
        // test then waits for the worker's signal. Complete alone could run through its 20 frames
        // before the worker is done.
        Frames(2);
        Assert.True(factory.Made.Wait(TimeSpan.FromSeconds(30)), "the sound was never made");

        // The worker still hands the clip over after making it; on a busy machine that can take longer than a few
        // frames of no length, so frames go on until it has, for as long as the sound was given to be made.
        var handOver = System.Diagnostics.Stopwatch.StartNew();
        while (!rendered.IsDone && handOver.Elapsed < TimeSpan.FromSeconds(30))
        {
            Frames();
            System.Threading.Thread.Yield();
        }

        Complete(rendered);
        Complete(counted);
        Complete(old);
        // The factory must have run on a thread other than the one stepping the frames.
        Assert.NotEqual(Environment.CurrentManagedThreadId, factory.Thread);
        Assert.Equal(AssetOperationStatus.Succeeded, rendered.Status);
        // There are 22050 samples for each second, so 0.2 s would be 4410. The tolerance of one
        // sample allows for rounding.
        Assert.Equal(rendered.Result.Length * 22050, rendered.Result.Samples!.Length, 1f);
        Assert.Null(counted.Result.Samples);
        // The headless length is compared exactly, so it has to be worked out in the same way as
        // for the rendered clip.
        Assert.Equal(rendered.Result.Length, counted.Result.Length);
        Assert.Equal(AssetOperationStatus.Failed, old.Status);
        Assert.Contains("names the generator 'click'", old.OperationException!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A4 at 440 Hz is 69 and each doubling adds 12, so 880 Hz gives 81. Rounding removes the small
    /// error of float frequencies.
    /// </summary>
    private static int Midi(float frequency) => (int)Math.Round(69 + (12 * Math.Log2(frequency / 440.0)));

    /// <summary>
    /// Wraps the real factory, notes which thread made the sound and signals when it is done.
    /// </summary>
    private sealed class ThreadRecordingFactory : ISoundFactory
    {
        private readonly SynthSoundFactory _inner = new();

        public int Thread { get; private set; }

        public ManualResetEventSlim Made { get; } = new();

        public AudioClip CreateSound(SoundRecipe recipe)
        {
            // Stored before Made is set, so a test that has waited on Made reads the worker's
            // value.
            Thread = Environment.CurrentManagedThreadId;
            try
            {
                return _inner.CreateSound(recipe);
            }
            finally
            {
                // Set even when the inner factory throws, so a failure shows up in the load status
                // and not as a 30-second timeout.
                Made.Set();
            }
        }
    }
}
