/*
 * Pins the texts shown to players for timers, durations, multipliers and file sizes, together with
 * small math, path and object helpers. The fake localization answers with the key and its number,
 * so expected values show which text was chosen without real translations. The second class covers
 * helpers that read application-wide state, the localization provider and the engine host, and
 * therefore sets that state up and clears it around each test.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Foundation;

public sealed class TextFormatTests
{
    private static readonly FakeLocalization _localization = new();

    /// <summary>
    /// The form changes at one hour and at one day, and from a day on minutes and seconds are
    /// dropped: 90061 is 1 day, 1 hour, 1 minute and 1 second and shows 01d01h. Two digits are a
    /// minimum, so 100 days take three.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "01d00h")]
    [InlineData(90061, "01d01h")]
    [InlineData(190800, "02d05h")]
    [InlineData(8640000, "100d00h")]
    public void ToTimerString_of_seconds(long seconds, string expected)
    {
        Assert.Equal(expected, seconds.ToTimerString());
        Assert.Equal(expected, ((int)seconds).ToTimerString());
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ToTimerString());
    }

    [Fact]
    public void A_timer_is_written_in_place_without_allocating_and_not_at_all_where_it_does_not_fit()
    {
        Span<char> buffer = stackalloc char[ExtentionMethods.TimerLength];
        // A first call outside the measurement takes any one-time allocation, so the count below
        // covers the writing alone.
        TimeSpan.FromSeconds(1).TryWriteTimerString(buffer, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(TimeSpan.FromSeconds(3661).TryWriteTimerString(buffer, out var written));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("01:01:01", buffer[..written].ToString());

        // "01:01:01" needs eight characters and the slice has seven. The method then reports
        // nothing written, so a caller cannot show half a timer.
        Assert.False(TimeSpan.FromSeconds(3661).TryWriteTimerString(buffer[..7], out written));
        Assert.Equal(0, written);
    }

    /// <summary>
    /// 59.9996 rounds to 60.000 seconds and moves on to 01:00, while 59.4 stays 59.400, whose
    /// fraction is then cut.
    /// </summary>
    [Theory]
    [InlineData(59.9996f, "01:00")]
    [InlineData(59.4f, "00:59")]
    [InlineData(3599.9996f, "01:00:00")]
    public void ToTimerString_of_a_float_rounds_the_span_to_the_millisecond(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToTimerString());

    /// <summary>
    /// Only the largest whole unit is named and the rest is dropped: 7140 seconds are 1 hour 59
    /// minutes and give one hour, 169200 are 47 hours and give one day.
    /// </summary>
    [Theory]
    [InlineData(0, "#seconds:0")]
    [InlineData(45, "#seconds:45")]
    [InlineData(3599, "#minutes:59")]
    [InlineData(3600, "#hours:1")]
    [InlineData(7140, "#hours:1")]
    [InlineData(86400, "#days:1")]
    [InlineData(169200, "#days:1")]
    [InlineData(864000, "#days:10")]
    public void ToDurationString_names_the_largest_unit(long seconds, string expected)
    {
        Assert.Equal(expected, seconds.ToDurationString(_localization));
        Assert.Equal(expected, ((float)seconds).ToDurationString(_localization));
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ToDurationString(_localization));
    }

    [Fact]
    public void ToTimeAgoString_adds_the_ago_text() =>
        Assert.Equal("#hours:2 #ago", TimeSpan.FromMinutes(150).ToTimeAgoString(_localization));

    /// <summary>
    /// A multiplier of zero gives an empty text, not "x 0". One decimal is kept at most, with a
    /// half rounded up: 0.25 shows 0,3. The comma appears although the culture is en-US.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(1f, "x 1")]
    [InlineData(2f, "x 2")]
    [InlineData(1.5f, "x 1,5")]
    [InlineData(0.25f, "x 0,3")]
    [InlineData(-3f, "x -3")]
    public void ToMultiplierString_with_the_amounts_decimal_mark(float multiplier, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, multiplier.ToMultiplierString());
    }

    [Fact]
    public void Multipliers_file_sizes_and_amounts_share_one_decimal_mark_in_any_culture()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("x 1,5", 1.5f.ToMultiplierString());
        Assert.Equal("x 3", 3.ToMultiplierString());
        Assert.Equal("x 4", 4L.ToMultiplierString());
        Assert.Equal("1,5KB", 1536.ToFileSize());
        Assert.Equal("1,5K", new BigInteger(1500).ToPrettyString());
        Assert.Equal("1,5K", new BigNumber(1500).ToString());
    }

    /// <summary>
    /// One decimal at most, and none when it would be zero. 1280 bytes are 1.25KB and show 1,2,
    /// while 976.5625KB show 976,6. The smallest long is a row of its own because its positive
    /// counterpart does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0B")]
    [InlineData(500L, "500B")]
    [InlineData(1023L, "1023B")]
    [InlineData(1024L, "1KB")]
    [InlineData(1536L, "1,5KB")]
    [InlineData(1280L, "1,2KB")]
    [InlineData(1000000L, "976,6KB")]
    [InlineData(1048576L, "1MB")]
    [InlineData(-2048L, "-2KB")]
    [InlineData(1099511627776L, "1TB")]
    [InlineData(1125899906842624L, "1PB")]
    [InlineData(1152921504606846976L, "1EB")]
    [InlineData(long.MaxValue, "8EB")]
    [InlineData(long.MinValue, "-8EB")]
    public void ToFileSize_in_powers_of_1024(long bytes, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, bytes.ToFileSize());
    }

    [Fact]
    public void ToFileSize_of_an_int_and_of_bytes()
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal("2KB", 2048.ToFileSize());
        // For an array the size is its length in bytes; its content plays no part.
        Assert.Equal("1,5KB", new byte[1536].ToFileSize());
    }

    [Fact]
    public void Math_utilities()
    {
        // The last argument sets the precision, here thousandths, so a third gives 0.333. A zero
        // divisor answers 0 instead of infinity.
        Assert.Equal(0.333f, ExtentionMethods.DivideFloat(1, 3, 1000));
        Assert.Equal(0f, ExtentionMethods.DivideFloat(5, 0, 1000));
        Assert.Equal(0.5f, ExtentionMethods.Sigmoid(0f));
        Assert.Equal(15f, 0.5f.Remap(0f, 1f, 10f, 20f));
        // Remap does not hold its input to the source range: 2 lies one full range past the end
        // and gives 30.
        Assert.Equal(30f, 2.Remap(0f, 1f, 10f, 20f));
        Assert.True(1f.IsValid());
        Assert.False(float.NaN.IsValid());
        Assert.False(float.NegativeInfinity.IsValid());
        Assert.Equal(new BigInteger(1000), ExtentionMethods.BigPow(1.15f, 1000, 2, 1000));
        // 1000 doubled twice gives 4000.
        Assert.Equal(new BigInteger(4000), ExtentionMethods.BigPow(2f, 1000, 2, 1000));
    }

    /// <summary>
    /// A dot counts only after the last separator, slash or backslash, so the folder "a.b" keeps
    /// its dot. Only the last extension goes, leaving "archive.tar".
    /// </summary>
    [Theory]
    [InlineData("Configs/GlobalConfig.json", "Configs/GlobalConfig")]
    [InlineData("Configs/GlobalConfig", "Configs/GlobalConfig")]
    [InlineData("a.b/c", "a.b/c")]
    [InlineData("a.b\\c.txt", "a.b\\c")]
    [InlineData("archive.tar.gz", "archive.tar")]
    public void RemoveExtention(string path, string expected) => Assert.Equal(expected, path.RemoveExtention());

    [Fact]
    public void Object_utilities()
    {
        Assert.Equal("Plinth-Core-SharedData-Wallet", typeof(Wallet).ToAddress());
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.1f), new Color(1f, 0.5f, 0.25f).SetAlpha(0.1f));
        // Indented JSON may use the platform's line ending, so it is normalized before the
        // comparison.
        Assert.Equal("{\n  \"rubyCredits\": 5\n}", new Wallet { rubyCredits = 5 }.ToJson().ReplaceLineEndings("\n"));
        Assert.Equal(typeof(int), typeof(PrefilledRecord).GetField("values")!.GetChildValueType());
        Assert.Equal(typeof(int), typeof(PrefilledRecord).GetField("array")!.GetChildValueType());
        Assert.Equal(typeof(PrefilledRecord.NestedRecord), typeof(PrefilledRecord).GetField("nested")!.GetChildValueType());
        // The cast gives null a type, without which the extension method could not be called; no
        // field answers no type.
        Assert.Null(((System.Reflection.FieldInfo?)null).GetChildValueType());
    }
}

[Collection("Host")]
public sealed class ApplicationTextTests : IDisposable
{
    /// <summary>
    /// The provider is static. xUnit creates the class anew for each case, so each starts with the
    /// fake, and Dispose clears it for the tests that follow.
    /// </summary>
    public ApplicationTextTests() => AppLocalization.Provider = () => new FakeLocalization();

    public void Dispose() => AppLocalization.Provider = null;

    /// <summary>
    /// A start still ahead wins over the end: 3600 and 7200 give starts_in. Once the start is 0 the
    /// end is described, and with neither ahead the event counts as coming soon.
    /// </summary>
    [Theory]
    [InlineData(3600L, 7200L, true, "starts_in:#hours:1")]
    [InlineData(0L, 120L, false, "ends_in:#minutes:2")]
    [InlineData(0L, 0L, true, "coming_soon")]
    [InlineData(-1L, -1L, true, "coming_soon")]
    public void Time_limited_events(long tillStart, long tillEnd, bool comingSoon, string description)
    {
        var limit = new FixedTimeLimit(tillStart, tillEnd);
        Assert.Equal(comingSoon, limit.IsComingSoon());
        Assert.Equal(description, limit.GetDescription());
    }

    [Fact]
    public void Durations_use_the_application_localization()
    {
        Assert.Equal("#hours:1", new UnixDuration(3725).ToDurationString());
        AppLocalization.Provider = null;
        // Without a provider the key stands alone, with no number, so the text still names the
        // unit.
        Assert.Equal("#hours", new UnixDuration(3725).ToDurationString());
    }

    [Fact]
    public void CopyToClipboard_goes_through_the_device_clipboard_and_warns_without_one()
    {
        // The block disposes the host before the second copy, which then runs without a device
        // clipboard.
        using (var host = new EngineHost())
        {
            "player-42".CopyToClipboard();
            Assert.Equal("player-42", host.Device.Clipboard.Text);
        }

        // The scope has to be open before the copy, or the warning would not be captured.
        using var log = new LogScope();
        "lost".CopyToClipboard();
        Assert.True(log.Sink.Contains(LogLevel.Warning, "clipboard"));
    }

    [Fact]
    public void GetFullName_lists_the_parents_root_first()
    {
        using var host = new EngineHost();
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        var icon = new SceneObject("Icon");
        panel.Transform.SetParent(root.Transform);
        icon.Transform.SetParent(panel.Transform);
        Assert.Equal("Canvas/Panel/Icon", icon.GetFullName());
        Assert.Equal("Canvas", root.GetFullName());
    }

    /// <summary>
    /// Returns the given spans unchanged and reads no clock, so the expected texts cannot drift
    /// while the test runs.
    /// </summary>
    private sealed class FixedTimeLimit(long tillStart, long tillEnd) : ITimeLimit
    {
        public long TimeTillStart => tillStart;

        public long TimeTillEnd => tillEnd;
    }
}
