/*
 * Covers the baked art file from both ends: BakedArtWriter collects pictures and sounds and saves
 * them, BakedArt.Open reads them back, and ArtGenerators and SynthSoundFactory use an entry only
 * if its stamp still matches. Each test writes its files into a temporary folder of its own. Tests
 * that set the static Recording and Baked properties of ArtGenerators reset them and clear the
 * cache in a finally block, since later tests would otherwise read from or record into them. Two
 * helpers at the end write file parts by hand for the damaged cases.
 */
using System.Text;

namespace Engine.Tests.Art;

/// <summary>Pictures and sounds made ahead of time: read back as written, and never when they may be stale.</summary>
[Collection("Host")]
public sealed class BakedArtTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test and theory row gets its own folder,
    /// and Dispose removes it with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("baked-art").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_written_file_gives_back_each_picture_and_sound_only_for_its_own_stamp_and_size()
    {
        // 24 bytes with the values 0 to 23, all different, so a shifted or swapped byte shows.
        var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)i).ToArray();
        short[] samples = [1, -2, short.MaxValue, short.MinValue];
        var writer = new BakedArtWriter();
        writer.AddPicture("coin(height=2;width=3)", "painter", 3, 2, pixels);
        writer.AddSound("Sounds/Click", BakedArt.StampOf("text"), 22050, samples);
        writer.Save(PathOf("art.bin"));

        using var baked = BakedArt.Open(PathOf("art.bin"), out var problem);

        Assert.NotNull(baked);
        Assert.Null(problem);
        Assert.Equal(pixels, baked.TryReadPicture("coin(height=2;width=3)", "painter", 3, 2));
        var sound = baked.TryReadSound("Sounds/Click", BakedArt.StampOf("text"));
        Assert.Equal(22050, sound?.SampleRate);
        Assert.Equal(samples, sound?.Samples);

        // A changed painter, another size, an edited sound text or an unknown name: made again at run time.
        Assert.Null(baked.TryReadPicture("coin(height=2;width=3)", "changed painter", 3, 2));
        // 2 by 3 needs as many bytes as 3 by 2, so the byte count alone could not tell them apart;
        // the stored width and height must be compared.
        Assert.Null(baked.TryReadPicture("coin(height=2;width=3)", "painter", 2, 3));
        Assert.Null(baked.TryReadPicture("gem(height=2;width=3)", "painter", 3, 2));
        Assert.Null(baked.TryReadSound("Sounds/Click", BakedArt.StampOf("edited text")));
    }

    /// <summary>
    /// The four rows cross where the sound comes from with whether it can be heard. An unheard clip
    /// has null samples but the same length, so code that waits for a sound to end keeps its
    /// timing.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_sound_nobody_can_hear_keeps_only_its_length_whether_baked_or_rendered(bool fromBakedFile, bool unheard)
    {
        const string Text = """
            { "generator": "synth", "instruments": { "bell": { "decay": 0.1, "release": 0.05 } },
              "notes": [ { "at": 0.1, "note": "A5", "length": 0.05, "instrument": "bell" } ] }
            """;
        var recipe = new SoundRecipe { Address = "Sounds/Ping", Name = "Ping", Generator = SynthRecipe.Generator, Source = Text };
        // Made with no baked file and no Unheard callback, this is the full rendering that the
        // clip is measured against.
        var rendered = new SynthSoundFactory().CreateSound(recipe);
        BakedArt? baked = null;
        if (fromBakedFile)
        {
            var writer = new BakedArtWriter();
            writer.AddSound(recipe.Address, BakedArt.StampOf(Text), rendered.SampleRate, rendered.Samples!);
            writer.Save(PathOf("art.bin"));
            baked = BakedArt.Open(PathOf("art.bin"), out _);
        }

        // When nothing was baked this is null, which a using statement accepts.
        using (baked)
        {
            var clip = new SynthSoundFactory { Baked = baked, Unheard = () => unheard }.CreateSound(recipe);

            Assert.Equal(rendered.Length, clip.Length, 3);
            if (unheard)
            {
                Assert.Null(clip.Samples);
            }
            else
            {
                Assert.Equal(rendered.Samples, clip.Samples);
            }
        }
    }

    /// <summary>
    /// In the last row 1 &lt;&lt; 20 is 1,048,576 bytes, exactly 512 * 512 * 4. The index agrees
    /// with itself, and only the 16 bytes that follow it show that the file is too short.
    /// </summary>
    public static TheoryData<string, byte[], string> Unusable => new()
    {
        { "another build", Header("another-engine"), "another build" },
        { "not baked art", Encoding.UTF8.GetBytes("{ \"json\": true }"), "cannot be read" },
        // The index promises a picture whose bytes the file does not have.
        { "cut short", [.. Header(BakedArt.EngineKey), .. Index("planet()", 1 << 20), .. new byte[16]], "cannot be read" },
    };

    /// <summary>
    /// Open reports trouble by returning null and a reason, not by throwing. The reasons differ, so
    /// a stale file can be told from a damaged or a missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_missing_stale_or_damaged_file_is_not_opened_and_says_why(string name, byte[] content, string reason)
    {
        var path = PathOf(name);
        File.WriteAllBytes(path, content);

        Assert.Null(BakedArt.Open(path, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Null(BakedArt.Open(PathOf("none"), out problem));
        Assert.Contains("there is no", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs in two rounds. The first paints a coin while recording and saves it beside a gem with a
    /// foreign stamp; the second starts with an empty cache, reads from that file and records into
    /// a new writer, whose count shows how many pictures had to be painted.
    /// </summary>
    [Fact]
    public void The_generators_read_a_baked_picture_and_paint_only_what_the_file_lacks_or_has_stale()
    {
        var recording = new BakedArtWriter();
        ArtGenerators.ClearCache();
        ArtGenerators.Recording = recording;
        try
        {
            var painted = ArtGenerators.Create("coin", "size=24").Texture.Pixels!;
            // The key must be spelt as the generators spell it, with the size as height and width,
            // so that the entry is found and turned down for its stamp. Its bytes are all zero, so
            // one non-zero byte in the gem proves they were not used.
            recording.AddPicture("gem(height=24;width=24)", "a painter of another build", 24, 24, new byte[24 * 24 * 4]);
            recording.Save(PathOf("art.bin"));
            using var baked = BakedArt.Open(PathOf("art.bin"), out _);
            ArtGenerators.Recording = null;
            // The coin is still cached from the first round; without clearing, the baked file
            // would not be asked for it.
            ArtGenerators.ClearCache();
            ArtGenerators.Baked = baked;
            var again = new BakedArtWriter();
            ArtGenerators.Recording = again;

            Assert.Equal(painted, ArtGenerators.Create("coin", "size=24").Texture.Pixels);
            var gem = ArtGenerators.Create("gem", "size=24").Texture.Pixels!;

            // Only the gem, whose baked picture came from another painter, was painted; it is a real one.
            Assert.Equal(1, again.PictureCount);
            Assert.Contains(gem, b => b != 0);
        }
        finally
        {
            ArtGenerators.Recording = null;
            ArtGenerators.Baked = null;
            ArtGenerators.ClearCache();
        }
    }

    /// <summary>
    /// Released pixels come back on the next read from wherever they can be had: the coin from the
    /// file, the gem by painting, as it was made after the file was saved.
    /// </summary>
    [Fact]
    public void A_generated_picture_let_go_is_read_again_from_the_baked_file_or_painted_again()
    {
        var recording = new BakedArtWriter();
        ArtGenerators.ClearCache();
        ArtGenerators.Recording = recording;
        try
        {
            var coin = ArtGenerators.Create("coin", "size=24").Texture.Pixels!;
            recording.Save(PathOf("art.bin"));
            using var baked = BakedArt.Open(PathOf("art.bin"), out _);
            ArtGenerators.ClearCache();
            ArtGenerators.Baked = baked;
            var read = ArtGenerators.Create("coin", "size=24").Texture;
            var painted = ArtGenerators.Create("gem", "size=24").Texture;
            var gem = painted.Pixels!;

            var again = new BakedArtWriter();
            // Set only after both pictures exist, so anything counted here would come from the
            // reads after the release.
            ArtGenerators.Recording = again;

            Assert.True(read.ReleasePixels());
            Assert.True(painted.ReleasePixels());
            Assert.Equal(coin, read.Pixels);
            Assert.Equal(gem, painted.Pixels);

            // Painting again is not a new picture for a file being made.
            Assert.Equal(0, again.PictureCount);
        }
        finally
        {
            ArtGenerators.Recording = null;
            ArtGenerators.Baked = null;
            ArtGenerators.ClearCache();
        }
    }

    /// <summary>
    /// The opening of a baked file: the magic value, then the engine key as a length-prefixed
    /// string. The order must match what BakedArt.Open reads.
    /// </summary>
    private static byte[] Header(string engine)
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(BakedArt.Magic);
            writer.Write(engine);
        }

        return memory.ToArray();
    }

    /// <summary>
    /// An index with one picture entry whose byte length the caller chooses. The types matter as
    /// much as the order: 0L takes eight bytes where the plain ints take four, and a changed width
    /// would shift all that follows.
    /// </summary>
    private static byte[] Index(string picture, int length)
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(1);
            writer.Write(picture);
            writer.Write("painter");
            writer.Write(512);
            writer.Write(512);
            writer.Write(0L);
            writer.Write(length);
            writer.Write(0);
        }

        return memory.ToArray();
    }
}
