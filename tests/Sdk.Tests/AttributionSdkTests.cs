/*
 * Exercises the attribution SDK by its visible results: the in-memory event list, the JSON-lines
 * file with the previous run's file beside it, and the messages it logs. xUnit builds a new
 * instance for each test, so each one gets its own temp folder and its own log sink, attached in
 * the constructor and detached in Dispose. Started produces an SDK that is ready to accept events,
 * and Lines reads a written file back for comparison.
 */
using System.Text.Json;
using Engine;
using Sdk.Attribution;

namespace Sdk.Tests;

/// <summary>The attribution stand-in: what it keeps, what it writes, and what it refuses.</summary>
[Collection("Host")]
public sealed class AttributionSdkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sdk-attribution-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _sink = new();

    public AttributionSdkTests() => EngineLog.AddSink(_sink);

    public void Dispose()
    {
        EngineLog.RemoveSink(_sink);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Started_events_are_kept_in_order_and_written_as_json_lines_with_the_last_run_kept_beside_them()
    {
        var path = Path.Combine(_folder, AttributionSdk.FileName);
        // Each Started call on the same path plays one run of the app. After three runs the main
        // file holds run three and the previous file holds run two, so "two_runs_ago" must be in
        // neither.
        Started(path).SendEvent("two_runs_ago", []);
        var first = Started(path);
        first.SendEvent("af_level_achieved", [new("af_level", "7")]);
        first.SendEvent("zone_unlocked", [new("zone", "A"), new("hours_spent", "1.5"), new("note", null)]);
        Started(path).SendEvent("af_ad_view", [new("af_revenue", "0.01")]);

        Assert.Equal(["af_level_achieved", "zone_unlocked"], first.Events.Select(e => e.Name));
        Assert.Equal("1.5", first.Events[1]["hours_spent"]);
        var previous = Lines(Path.Combine(_folder, AttributionSdk.PreviousFileName));
        Assert.Equal(["af_level_achieved", "zone_unlocked"], previous.Select(l => l.GetProperty("name").GetString()));
        // The raw text is compared, so this pins the stored shape: an array of key and value pairs
        // in the order they were sent, with a null value written as null and not left out.
        Assert.Equal("[[\"zone\",\"A\"],[\"hours_spent\",\"1.5\"],[\"note\",null]]", previous[1].GetProperty("values").GetRawText());
        Assert.Equal(["af_ad_view"], Lines(path).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void Without_a_developer_key_it_does_not_start_and_drops_events_with_one_clear_error()
    {
        var sdk = new AttributionSdk(filePath: null);
        sdk.SendEvent("early", []);
        // A key of only white space counts as no key, so the later Start has no effect. The event
        // sent before Init is dropped as well, which the empty list below covers.
        sdk.Init(" ", conversionDataListener: null);
        sdk.Start();
        sdk.SendEvent("af_purchase", [new("af_price", "1")]);

        Assert.False(sdk.Started);
        Assert.Empty(sdk.Events);
        Assert.Contains(_sink.AtLevel(LogLevel.Error), e => e.Text == "Attribution: no developer key; events will not be sent.");
    }

    [Fact]
    public void An_unwritable_file_keeps_the_events_in_memory_and_is_reported_once()
    {
        Directory.CreateDirectory(_folder);
        var blocked = Path.Combine(_folder, "blocked");
        // A directory standing at the file's own path makes every write fail without depending on
        // file permissions.
        Directory.CreateDirectory(blocked);
        var sdk = Started(blocked);

        sdk.SendEvent("one", []);
        sdk.SendEvent("two", []);

        Assert.Equal(2, sdk.Events.Count);
        Assert.Single(_sink.AtLevel(LogLevel.Error), e => e.Text.StartsWith("Attribution: cannot write the events file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_run_keeps_its_files_under_their_limit_with_the_newest_events_in_order_and_says_so_once()
    {
        var path = Path.Combine(_folder, AttributionSdk.FileName);
        var sdk = Started(path, maxFileBytes: 1000);
        // Running ten past the limit forces the in-memory list to drop old events. The length is
        // checked after each send, so the file may not exceed its limit even for a moment between
        // two events.
        for (var i = 0; i < AttributionSdk.MaxEventsKept + 10; i++)
        {
            sdk.SendEvent("level", [new("n", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
            Assert.True(new FileInfo(path).Length <= 1000);
        }

        var previous = Path.Combine(_folder, AttributionSdk.PreviousFileName);
        Assert.True(new FileInfo(previous).Length <= 1000);
        // The previous file holds the older events, so it must come first. values[0][1] is the
        // value of the first pair, the loop counter that was sent.
        var numbers = Lines(previous).Concat(Lines(path)).Select(l => int.Parse(l.GetProperty("values")[0][1].GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(AttributionSdk.MaxEventsKept + 9, numbers[^1]);
        // The numbers must run on without a gap or repeat, also across the border between the
        // files: 30 lines starting at 40 must be exactly 40 to 69.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers.Length > 10);
        // The count is only bounded, which leaves room for old events to be dropped in blocks of
        // up to half the limit.
        Assert.InRange(sdk.Events.Count, AttributionSdk.MaxEventsKept / 2, AttributionSdk.MaxEventsKept);
        Assert.Equal((AttributionSdk.MaxEventsKept + 9).ToString(System.Globalization.CultureInfo.InvariantCulture), sdk.Events[^1]["n"]);
        Assert.Single(_sink.AtLevel(LogLevel.Warning), e => e.Text.StartsWith("Attribution: the events file reached 1000 bytes", StringComparison.Ordinal));
        Assert.Empty(_sink.AtLevel(LogLevel.Error));
    }

    private static JsonElement[] Lines(string path) => File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    /// <summary>
    /// Init must supply a non-blank key before Start, or the SDK stays stopped and drops what it is
    /// sent.
    /// </summary>
    private static AttributionSdk Started(string? path, long maxFileBytes = AttributionSdk.DefaultMaxFileBytes)
    {
        var sdk = new AttributionSdk(path, maxFileBytes);
        sdk.Init("dev-key", conversionDataListener: null);
        sdk.Start();
        return sdk;
    }
}
