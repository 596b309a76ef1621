/*
 * Runs the shipped game over a data folder, quits or restarts it, and checks what the save holds
 * and how the next start copes with it. A typical test calls Boot, changes records through Counter
 * or the root's storage, requests a quit and steps one frame, then calls Restart and Boot again
 * and reads the values back. TripCounter and ParkedRecord are records known only through the
 * modules that name them as their state, which shows that such types are found without being
 * registered by hand.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Brannock.Tests;

/// <summary>The record of a module that keeps a count; nothing registers this type by hand.</summary>
public sealed class TripCounter
{
    public int trips;
}

public sealed class TripCounterModule : StatefulModule<TripCounter>
{
}

/// <summary>A module no test ever creates: its record must be readable all the same, before its owner exists.</summary>
public sealed class ParkedRecord
{
    public int parked;
}

public sealed class ParkedModule : StatefulModule<ParkedRecord>
{
}

/// <summary>The real game restarted over its own data folder, as a player's machine would.</summary>
[Collection("Host")]
public sealed class SaveRestartTests : GameHostTest
{
    [Fact]
    public void A_stateful_module_and_a_plain_record_changed_before_a_quit_are_both_there_after_the_next_start()
    {
        Boot();
        Counter().State.trips = 14;
        Root.Main.Storage!.Save(new Wallet { rubyCredits = 31 });
        Host.RequestQuit();
        // The quit is only requested above; this frame lets the host act on it before the restart.
        Host.Step(1f / 60f);

        Restart();
        Boot();

        // Counter builds a new module on the new core, so 14 can only have come from the stored
        // save.
        Assert.Equal(14, Counter().State.trips);
        Assert.Equal(31, Root.Main.Storage!.Load<Wallet>().rubyCredits);
        Assert.DoesNotContain(Log.AtLevel(LogLevel.Warning), e => e.Text.StartsWith("Json deserialization error", StringComparison.Ordinal));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void Once_the_game_has_booted_a_save_may_name_every_record_of_its_code_and_no_other_type()
    {
        Boot();

        Assert.True(Json.IsRegistered(typeof(ParkedRecord)));
        Assert.True(Json.IsRegistered(typeof(Wallet)));
        Assert.True(Json.IsRegistered(typeof(SceneLink)));
        // Only the record may be named by a save: the module that owns it and an engine object
        // must stay unknown to the serializer.
        Assert.False(Json.IsRegistered(typeof(ParkedModule)));
        Assert.False(Json.IsRegistered(typeof(SceneObject)));
    }

    [Fact]
    public void After_the_progress_reset_and_the_quit_that_follows_the_stored_document_holds_no_earlier_record()
    {
        Boot();
        Counter().State.trips = 3;
        Root.Main.Storage!.Save(new Wallet { rubyCredits = 8 });
        // Puts the records on disk first, so that the reset has something stored to remove and not
        // just values in memory.
        Root.Main.Storage.WriteSaveToDisk();

        Root.Main.Storage.DeleteAll();
        Host.RequestQuit();
        Host.Step(1f / 60f);

        var stored = Json.Decompress(PreferenceFile.OpenInFolder(Folder).GetString(SaveStorageManager.DEFAULT_SAVE_ID)!);
        // The pattern is anchored at both ends and leaves only the timestamp open, so a single
        // surviving record in items would fail it. The quit must not write the trips or the
        // credits back either.
        Assert.Matches("^\\{\"version\":2,\"timestamp\":\\d+,\"id\":\"default_save\",\"items\":\\[\\]\\}$", stored);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_shown_to_the_player_from_the_loading_screen_on()
    {
        // Where the start's write test goes, a folder: no file can be made there, as in a folder without write access.
        Directory.CreateDirectory(Path.Combine(Folder, PreferenceFile.DefaultFileName + ".probe"));
        // Restarts after the blocking folder is in place, so that the new start's write test runs
        // into it.
        Restart();
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        Host.Step(1f / 60f);

        // Single also demands that the notice exists just once across the loaded scenes.
        var notice = Host.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Single(o => o.Name == "Storage Notice");
        var panel = notice.RectTransform!.GetChild(0).Owner;
        Assert.True(panel.ActiveSelf);
        Assert.Contains("cannot be written", ((RecordingRenderer)Host.Renderer).AllText, StringComparison.Ordinal);

        // Dismissing the notice must hide it, and the start must still run through to the end
        // without a writable folder.
        panel.GetComponent<Engine.UI.Button>()!.OnPointerClick(new Engine.UI.PointerEventData());
        RunUntil(() => App.Initialized);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_credit_amount_of_ten_million_digits_is_refused_with_one_line_and_the_game_starts_with_none_of_them()
    {
        BootShippedGame();
        Host.RequestQuit();
        Host.Step(1f / 60f);

        Restart(() =>
        {
            // As a hostile edit of the save would: 10 million digits compress to some 30 KB of preferences file.
            var file = PreferenceFile.OpenInFolder(Folder);
            var save = Json.Decompress(file.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!);
            const string Credits = "\"link\":{\"Path\":\"Funds/Credits\"},\"amount\":{\"stringValue\":\"60\"}";
            // Guards the replacement below: if the save's layout changed, Replace would find
            // nothing and the test would go on with an unchanged amount.
            Assert.Contains(Credits, save, StringComparison.Ordinal);
            file.SetString(SaveStorageManager.DEFAULT_SAVE_ID, Json.Compress(save.Replace(Credits, Credits.Replace("60", new string('9', 10_000_000), StringComparison.Ordinal), StringComparison.Ordinal)));
            Assert.True(file.Save());
            Assert.InRange(new FileInfo(file.FilePath!).Length, 1, 200_000);
        });
        var game = BootShippedGame();

        // The refused amount falls back to 0, neither the 60 that was stored before nor a part of
        // the digits.
        Assert.Equal(new BigNumber(0), game.Controller!.World.Funds.Amount.Value);
        var refused = Assert.Single(Log.Entries, e => e.Text.Contains("is refused", StringComparison.Ordinal));
        Assert.Contains("item.amount.stringValue", refused.Text, StringComparison.Ordinal);
        // The whole log must stay within 65,536 characters, which a message quoting the ten
        // million digits would far exceed.
        Assert.InRange(Log.Entries.Sum(e => e.Text.Length), 1, 64 * 1024);
    }

    private void Boot()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized);
    }

    /// <summary>
    /// Sets the module up by hand on the current core, SetUp before Init, since State is read only
    /// after both. The tests drop the instance at once, so each call gives a new module over the
    /// same stored record.
    /// </summary>
    private static TripCounterModule Counter()
    {
        var module = new TripCounterModule();
        module.SetUp(App.Core!);
        module.Init();
        return module;
    }
}
