/*
 * Renders each shipped audio clip once, from its recipe to 16-bit samples, and checks the result
 * by measurement. RenderAll fills one dictionary keyed by asset address, and the tests share it
 * through a lazy field. A piece's Loop flag splits the sounds into zone music and effects. Peak
 * and Rms reduce samples to a fraction of full scale, and Db turns that into decibels, so 0 dB is
 * the loudest a sample can be.
 */
using System.Collections.Concurrent;
using Engine;

namespace Brannock.Tests.Content;

/// <summary>Every shipped sound rendered as the game renders it at load, and measured.</summary>
public sealed class ShippedSoundTests
{
    /// <summary>
    /// Rendered by whichever test asks first. Lazy also keeps an exception thrown by RenderAll, so
    /// one unreadable recipe fails each test that uses it.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, (SynthPiece Piece, short[] Samples)>> _rendered = new(RenderAll);

    [Fact]
    public void No_sound_peaks_above_minus_1_dBFS_and_the_music_sits_6_to_12_dB_under_the_effects()
    {
        var effects = _rendered.Value.Where(s => !s.Value.Piece.Loop).Select(s => (s.Key, Rms: Db(Rms(s.Value.Samples)))).ToList();
        var music = _rendered.Value.Where(s => s.Value.Piece.Loop).Select(s => (s.Key, Rms: Db(Rms(s.Value.Samples)))).ToList();

        // -1 dB is about 0.891 of full scale, so a sample may reach about 29,204 of 32,768.
        Assert.All(_rendered.Value, s => Assert.True(Db(Peak(s.Value.Samples)) <= -1.0, $"{s.Key} peaks at {Db(Peak(s.Value.Samples)):0.0} dBFS"));
        Assert.True(effects.Count >= 18, "the game has an effect for each of its actions");
        // With an even count this takes the upper of the two middle values: of 18 effects, index
        // 9, the tenth quietest.
        var middle = effects.Select(e => e.Rms).Order().ElementAt(effects.Count / 2);
        Assert.All(music, m => Assert.InRange(middle - m.Rms, 6.0, 12.0));

        // Even the softest effect, the tick of a button, stands out of the music.
        var loudest = music.Max(m => m.Rms);
        Assert.All(effects, e => Assert.True(e.Rms - loudest >= 6.0, $"{e.Key} is only {e.Rms - loudest:0.0} dB over the music"));
    }

    [Fact]
    public void Each_zone_loop_lasts_a_minute_or_two_and_joins_its_last_sample_to_its_first_without_a_step()
    {
        var loops = _rendered.Value.Where(s => s.Value.Piece.Loop).ToList();

        Assert.Equal(6, loops.Count);
        Assert.All(loops, loop =>
        {
            var (piece, samples) = loop.Value;
            Assert.InRange(piece.Length, 60.0, 120.0);

            // The join may step no more than 99.9% of the steps inside the loop do.
            var steps = new int[samples.Length - 1];
            for (var i = 1; i < samples.Length; i++)
            {
                // Shorts are subtracted as ints, so a swing from -32,768 to 32,767 does not wrap.
                steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
            }

            // Sorting turns the index below into a percentile: of 1,000,000 steps, the join may
            // not exceed the one at index 999,000.
            Array.Sort(steps);
            var join = Math.Abs(samples[0] - samples[^1]);
            Assert.True(join <= steps[(int)(steps.Length * 0.999)], $"{loop.Key} steps {join} from its end to its start");
        });
    }

    [Fact]
    public void The_effects_are_short_and_no_two_sound_alike()
    {
        var effects = _rendered.Value.Where(s => !s.Value.Piece.Loop).ToList();

        Assert.All(effects, e => Assert.InRange(e.Value.Piece.Length, 0.03, 3.0));
        var prints = effects.Select(e => (e.Key, Print: Fingerprint(e.Value.Samples))).ToList();
        foreach (var (a, i) in prints.Select((p, i) => (p, i)))
        {
            foreach (var b in prints.Skip(i + 1))
            {
                // Prints must match exactly, length included, to count as the same sound.
                Assert.False(a.Print.SequenceEqual(b.Print), $"{a.Key} and {b.Key} sound the same");
            }
        }
    }

    private static IReadOnlyDictionary<string, (SynthPiece, short[])> RenderAll()
    {
        var root = AssetStoreOptions.ShippedContent().ContentRoot!;
        var catalog = ContentCatalogData.Parse(File.ReadAllText(Path.Combine(root, "catalog.json")), "catalog");
        var sounds = catalog.Entries.Where(e => e.Type == "Engine.AudioClip").ToList();
        var rendered = new ConcurrentDictionary<string, (SynthPiece, short[])>(StringComparer.Ordinal);
        // Clips render in parallel, hence the concurrent dictionary.
        Parallel.ForEach(sounds, entry =>
        {
            // The + binds before the ??, so ".json" is added only to an address that stands in for
            // a missing File.
            var piece = SynthRecipe.Parse(File.ReadAllText(Path.Combine(root, entry.File ?? entry.Address + ".json")), entry.Address);
            rendered[entry.Address] = (piece, Synthesizer.Render(piece));
        });
        return rendered;
    }

    /// <summary>The loudness of each tenth of the sound, in whole dB: two renders of one recipe have one print.</summary>
    private static int[] Fingerprint(short[] samples) =>
        Enumerable.Range(0, 10).Select(i => (int)Math.Round(Db(Rms(samples[(samples.Length * i / 10)..Math.Max((samples.Length * i / 10) + 1, samples.Length * (i + 1) / 10)])))).Append(samples.Length).ToArray();

    /// <summary>
    /// Widened to int first, because Math.Abs throws on the short -32,768.
    /// </summary>
    private static double Peak(short[] samples) => samples.Max(s => Math.Abs((int)s)) / 32768.0;

    private static double Rms(short[] samples) => Math.Sqrt(samples.Average(s => s * (double)s)) / 32768.0;

    /// <summary>
    /// The floor makes silence -180 dB rather than minus infinity, which Fingerprint could not
    /// round to an int.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));
}
