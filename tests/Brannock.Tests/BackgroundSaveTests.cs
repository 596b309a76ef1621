using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Tests;

/// <summary>
/// The running game's regular saves, made into text and written by the preferences' worker while frames go on. The
/// worker is held behind a value of its own whose making waits for the test, so each save is still "in flight" for
/// exactly as long as the test wants.
/// </summary>
[Collection("Host")]
public sealed class BackgroundSaveTests() : GameHostTest(new ManualDeviceClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)))
{
    private const string HeldKey = "held_by_test";

    [Fact]
    public void A_save_taken_while_the_game_keeps_changing_stores_exactly_the_state_of_its_moment()
    {
        var game = BootShippedGame();
        var storage = Root.Main.Storage!;
        StepFrames(120);
        using var hold = HoldWorker();

        storage.WriteSaveInBackground();
        var taken = Json.Decompress(storage.GetRawCompressedSave());

        game.Controller!.World.Funds.Add(new BigNumber(123_456_789));
        StepFrames(180);
        var now = Json.Decompress(storage.GetRawCompressedSave());
        Assert.NotEqual(taken, now);

        hold.Set();
        Preferences.WaitForWrites();
        Assert.Equal(taken, Json.Decompress(Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!));
    }

    [Fact]
    public void A_quit_while_a_save_is_in_flight_leaves_the_newest_state_on_disk()
    {
        var game = BootShippedGame();
        var storage = Root.Main.Storage!;
        StepFrames(60);
        using var hold = HoldWorker();
        storage.WriteSaveInBackground();
        var inFlight = Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID);
        game.Controller!.World.Funds.Add(new BigNumber(987_654_321_000));
        var credits = game.Controller.World.Funds.Amount.Value;

        // The worker goes on only once the quit has stored its own save and waits for the file: the save taken before
        // it is then made after it, the order in which an older save could land on a newer one.
        var release = new Thread(() =>
        {
            SpinWait.SpinUntil(() => Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID) != inFlight, TimeSpan.FromSeconds(60));
            hold.Set();
        });
        release.Start();
        Host.RequestQuit();
        Host.Step(1f / 60f);
        release.Join();
        Host.Dispose();

        Assert.True(StoredCredits() >= credits.Value);
        Restart();
        Assert.True(BootShippedGame().Controller!.World.Funds.Amount.Value.Value >= credits.Value);
    }

    [Fact]
    public void A_save_whose_file_cannot_be_written_is_logged_and_the_next_save_writes_everything()
    {
        var game = BootShippedGame();
        var storage = Root.Main.Storage!;
        StepFrames(60);
        game.Controller!.World.Funds.Add(new BigNumber(55_555));
        var credits = game.Controller.World.Funds.Amount.Value;

        // A folder where the file's temporary copy goes: the write fails as on a full or read-only disk.
        var blocker = Directory.CreateDirectory(Preferences.TempPath!);
        storage.WriteSaveInBackground();
        Preferences.WaitForWrites();

        Assert.Contains(Log.AtLevel(LogLevel.Error), e => e.Text.Contains("could not be saved", StringComparison.Ordinal));
        Assert.NotNull(Preferences.Problem);
        Assert.True(StoredCredits() < credits.Value);

        // The next timed save.
        blocker.Delete();
        StepFrames(61 * 60);
        Preferences.WaitForWrites();

        Assert.Null(Preferences.Problem);
        Assert.True(StoredCredits() >= credits.Value);
    }

    [Fact]
    public void A_timed_save_of_the_game_with_odd_values_stores_the_serializers_text_byte_for_byte()
    {
        BootShippedGame();
        var storage = Root.Main.Storage!;
        StepFrames(120);
        storage.WriteSaveInBackground();
        var state = storage.Load<Plinth.Gravelmoor.Model.GameState>()!;
        var zone = state.zones[0];
        zone.workplace.resources = new BigNumber(System.Numerics.BigInteger.Pow(10, 300) + 7);
        zone.idleProductionSpeed = new BigNumber(-12);
        zone.workplace.idleProductionSpeedFloat = float.NaN;
        zone.workplace.workerMoveSpeed = float.NegativeInfinity;
        zone.idleProductionSpeedFloat = 1e-45f;
        zone.factories.Clear();
        state.zones.Add(null!);
        state.activeEvent = null;

        storage.WriteSaveInBackground();
        Preferences.WaitForWrites();
        var stored = Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!;

        // The serializer's own walk of the same records, in the same second.
        Assert.Equal(storage.GetRawCompressedSave(), stored);
        var text = Json.Decompress(stored);
        Assert.Contains("\"factories\":[]", text, StringComparison.Ordinal);
        Assert.Contains("\"idleProductionSpeedFloat\":\"NaN\",\"workerMoveSpeed\":\"-Infinity\"", text, StringComparison.Ordinal);
        Assert.Contains("{\"stringValue\":\"-12\"}", text, StringComparison.Ordinal);
        Assert.Contains("1" + new string('0', 299) + "7", text, StringComparison.Ordinal);
        Assert.Contains(",null]", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("general serializer", StringComparison.Ordinal));
        state.zones.RemoveAt(state.zones.Count - 1);
    }

    private PreferenceFile Preferences => Host.Device.Preferences;

    /// <summary>The credits in the save on disk; none without a save.</summary>
    private System.Numerics.BigInteger StoredCredits()
    {
        var stored = PreferenceFile.OpenInFolder(Folder).GetString(SaveStorageManager.DEFAULT_SAVE_ID);
        if (stored == null)
        {
            return -1;
        }

        var amount = System.Text.RegularExpressions.Regex.Match(Json.Decompress(stored), "\"Path\":\"Funds/Credits\"},\"amount\":\\{\"stringValue\":\"(\\d+)\"");
        Assert.True(amount.Success);
        return System.Numerics.BigInteger.Parse(amount.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Queues a value whose making waits for the returned event: every save asked for after it waits too.</summary>
    private ManualResetEventSlim HoldWorker()
    {
        var hold = new ManualResetEventSlim();
        Preferences.SaveInBackground(HeldKey, () =>
        {
            hold.Wait(TimeSpan.FromSeconds(60));
            return [1];
        });
        return hold;
    }
}
