/*
 * Bakes the shipped sprites and sounds into a file, then loads the catalog twice, once made at run
 * time and once read through that file, and compares the two by pixels, samples and layout. Both
 * loads go through LoadAll, which steps the host until the store has answered. The passes share
 * static state in ArtGenerators (the recorder, the baked file and the cache), so the cache is
 * cleared before each pass, and the finally block takes the recorder and the file out again even
 * when an assert fails.
 */
using Brannock.Core;
using Engine;

namespace Brannock.Tests.Content;

/// <summary>The pictures and sounds a build bakes from the shipped content, against what the game makes without them.</summary>
[Collection("Host")]
public sealed class BakedContentTests : GameHostTest
{
    [Fact]
    public void Every_baked_sprite_and_sound_of_the_shipped_content_is_the_one_the_game_makes_at_run_time()
    {
        ArtGenerators.PixelsEnabled = true;
        var options = new AssetStoreOptions { ContentRoot = AssetStoreOptions.ShippedContent().ContentRoot, Headless = false };
        var path = Path.Combine(Folder, BakedArt.FileName);
        try
        {
            // Baked as the build bakes them (the game's own painters registered), in a cache of their own.
            GameContent.RegisterContent(new AssetStore(options));
            ArtGenerators.ClearCache();
            var writer = new BakedArtWriter();
            ArtGenerators.Recording = writer;
            writer.AddContent(options);
            ArtGenerators.Recording = null;
            writer.Save(path);
            using var baked = BakedArt.Open(path, out var problem);
            Assert.True(baked != null, problem);

            // Emptied so that this pass paints its pictures instead of getting the ones left over
            // from the bake; no baked file is set yet.
            ArtGenerators.ClearCache();
            var painted = LoadAll(options);
            ArtGenerators.ClearCache();
            ArtGenerators.Baked = baked;
            // A second writer that is never saved and serves as a counter: with the baked file in
            // place, a picture that still reaches the recorder was painted, so PictureCount must
            // stay 0.
            var missed = new BakedArtWriter();
            ArtGenerators.Recording = missed;
            var read = LoadAll(new AssetStoreOptions { ContentRoot = options.ContentRoot, Headless = false, SoundFactory = new SynthSoundFactory { Baked = baked } });

            // Exact counts, so content that vanishes from both passes alike still fails. Adding or
            // removing a sprite or a sound means changing these numbers.
            Assert.Equal(219, painted.Count(a => a.Value is Sprite));
            Assert.Equal(25, painted.Count(a => a.Value is AudioClip));
            Assert.Equal(0, missed.PictureCount);
            // Equal key sets come first, because the comparison below looks up read[a.Key] for
            // each painted asset.
            Assert.Equal(painted.Keys.Order(StringComparer.Ordinal), read.Keys.Order(StringComparer.Ordinal));
            Assert.All(painted, a =>
            {
                switch (a.Value, read[a.Key])
                {
                    case (Sprite atRunTime, Sprite fromFile):
                        Assert.NotNull(atRunTime.Texture.Pixels);
                        Assert.True(atRunTime.Texture.Pixels.AsSpan().SequenceEqual(fromFile.Texture.Pixels), a.Key + " differs");
                        Assert.Equal((atRunTime.Region, atRunTime.Pivot, atRunTime.Border), (fromFile.Region, fromFile.Pivot, fromFile.Border));
                        break;
                    case (AudioClip atRunTime, AudioClip fromFile):
                        Assert.NotNull(atRunTime.Samples);
                        Assert.True(atRunTime.Samples.AsSpan().SequenceEqual(fromFile.Samples), a.Key + " differs");
                        Assert.Equal((atRunTime.SampleRate, atRunTime.Length, atRunTime.Name), (fromFile.SampleRate, fromFile.Length, fromFile.Name));
                        break;
                    default:
                        Assert.Fail(a.Key + " is a " + a.Value.GetType().Name + " and a " + read[a.Key].GetType().Name);
                        break;
                }
            });
        }
        finally
        {
            ArtGenerators.Recording = null;
            ArtGenerators.Baked = null;
            ArtGenerators.ClearCache();
        }
    }

    /// <summary>Every sprite and sound of the catalog, loaded through a store as the game loads them.</summary>
    private Dictionary<string, object> LoadAll(AssetStoreOptions options)
    {
        var store = new AssetStore(options);
        var catalog = ContentCatalogData.Parse(File.ReadAllText(Path.Combine(options.ContentRoot!, options.CatalogFile)), "catalog");
        var loads = catalog.Entries.Where(e => e.Type is "Engine.Sprite" or "Engine.AudioClip")
            .Select(e => (e.Address, Load: store.LoadAsset<object>(e.Address))).ToList();
        // At most 6000 steps of 1/60 second, 100 seconds of game time. A load still pending after
        // that ends the loop and fails the status assert below.
        for (var i = 0; i < 6000 && loads.Any(l => !l.Load.IsDone); i++)
        {
            Host.Step(1f / 60f);
            store.WaitForAnswer(TimeSpan.FromMilliseconds(5));
        }

        Assert.All(loads, l => Assert.Equal(AssetOperationStatus.Succeeded, l.Load.Status));
        return loads.ToDictionary(l => l.Address, l => l.Load.Result!);
    }
}
