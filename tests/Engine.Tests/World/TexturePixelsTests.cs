/*
 * Checks when a Texture may drop its pixel array and how it gets it back. ReleasePixels succeeds
 * only if the array is held and the reload would give the same content; the next read of Pixels
 * then runs the reload. Pattern serves both as the first content and as the reload, so a
 * comparison with a new call to it shows whether anything was lost.
 */
namespace Engine.Tests.World;

/// <summary>
/// A texture that can make its pixels again lets them go once a renderer has its own copy: what the frame plan asks of
/// it stays the same, and a later read has the same pixels.
/// </summary>
public sealed class TexturePixelsTests
{
    private const int Width = 7;
    private const int Height = 5;

    public static TheoryData<Rect> Regions => new()
    {
        new Rect(0f, 0f, Width, Height),
        new Rect(0f, 0f, 1f, Height),
        new Rect(2f, 0f, 2f, Height),
        new Rect(2.5f, 1.5f, 1f, 1f),
        new Rect(3f, 1f, 1f, 2f),
        new Rect(5f, 0f, 2f, 2f),
        new Rect(0f, 3f, Width, 2f),
        new Rect(1f, 0.5f, 1f, 1f),
        new Rect(0.5f, 0.5f, 0.2f, 1f),
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_region_has_the_same_cover_with_the_pixels_let_go(Rect region)
    {
        var kept = new Texture("kept", Width, Height, Pattern());
        // Both textures start from equal pixels and only this one lets them go, so the kept one
        // supplies the expected covers.
        var released = new Texture("released", Width, Height, Pattern(), reload: Pattern);
        Assert.True(released.ReleasePixels());

        Assert.Equal(kept.CoverOf(region), released.CoverOf(region));
        Assert.Equal(kept.Cover, released.Cover);
        // HasPixels stays true after a release, because the reload can still supply them.
        Assert.True(released.HasPixels);
    }

    [Fact]
    public void Pixels_let_go_are_made_again_once_on_the_next_read_and_can_be_let_go_again()
    {
        var reloads = 0;
        var texture = new Texture("picture", Width, Height, Pattern(), reload: () =>
        {
            reloads++;
            return Pattern();
        });
        var version = texture.Version;

        Assert.True(texture.ReleasePixels());
        Assert.False(texture.ReleasePixels());
        // A cover is answered without the array, so asking for one must not run the reload.
        _ = texture.CoverOf(new Rect(1f, 1f, 3f, 3f));
        Assert.Equal(0, reloads);

        Assert.Equal(Pattern(), texture.Pixels);
        // The reload returns a new array at each call, so getting the same one twice shows that
        // the first read's result is held.
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(1, reloads);

        // The same pixels: a renderer that has them uploaded need not upload them again.
        Assert.Equal(version, texture.Version);
        Assert.True(texture.ReleasePixels());
    }

    [Fact]
    public void Pixels_nothing_can_make_again_are_kept()
    {
        var plain = new Texture("plain", Width, Height, Pattern());
        var changed = new Texture("changed", Width, Height, Pattern(), reload: Pattern);
        var painting = new TaskCompletionSource<byte[]>();
        // The task is still unfinished here, and until it completes the texture refuses a release
        // even though it has a reload.
        var painted = Texture.Painted("painted", Width, Height, painting.Task, reload: Pattern);

        // Pixels set from outside are not what the reload makes.
        changed.SetPixels(new byte[Width * Height * 4]);

        Assert.False(plain.ReleasePixels());
        Assert.False(changed.ReleasePixels());
        Assert.False(painted.ReleasePixels());
        Assert.Equal(Pattern(), plain.Pixels);
        Assert.Equal(new byte[Width * Height * 4], changed.Pixels);
        painting.SetResult(Pattern());
        Assert.True(painted.ReleasePixels());
    }

    [Fact]
    public void A_reload_that_fails_or_gives_the_wrong_size_leaves_the_texture_transparent_and_an_error()
    {
        var log = new CaptureLogSink();
        EngineLog.AddSink(log);
        try
        {
            // Four texels of four bytes need 16 bytes; this reload throws and the next gives only
            // 3.
            var failing = new Texture("failing", 2, 2, new byte[16], reload: () => throw new IOException("gone"));
            var wrong = new Texture("short", 2, 2, new byte[16], reload: () => new byte[3]);
            Assert.True(failing.ReleasePixels());
            Assert.True(wrong.ReleasePixels());

            // Reading is what runs the reload, so the log can only be checked after these reads.
            // The exception is logged and does not reach the reader.
            Assert.Equal(new byte[16], failing.Pixels);
            Assert.Equal(new byte[16], wrong.Pixels);
            Assert.True(log.Contains(LogLevel.Error, "Texture 'failing' could not be made again"));
            Assert.True(log.Contains(LogLevel.Error, "Texture 'short' was made again with 3 bytes"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>Columns 0-1 opaque white, 2-3 opaque red, 4 opaque white, 5-6 half transparent; row 4's column 1 clear.</summary>
    private static byte[] Pattern()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Rows follow one another, four bytes a texel: column 1 of row 4 starts at ((4 ×
                // 7) + 1) × 4 = 116, so its alpha is byte 119.
                var i = ((y * Width) + x) * 4;
                var red = x is 2 or 3;
                pixels[i] = 255;
                pixels[i + 1] = red ? (byte)0 : (byte)255;
                pixels[i + 2] = red ? (byte)0 : (byte)255;
                pixels[i + 3] = x >= 5 ? (byte)128 : y == 4 && x == 1 ? (byte)0 : (byte)255;
            }
        }

        return pixels;
    }
}
