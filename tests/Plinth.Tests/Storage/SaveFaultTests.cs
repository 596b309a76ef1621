/*
 * Puts the storage through bad saves, deletion, type mix-ups, repeated owners, pauses and
 * interrupted writes, and checks what is kept and what is written. Most tests prepare a save
 * through Storage or straight through Preferences, call Restart to load it, then look at the
 * records, the log and StoredJson. Boot.Pause stands for the app going to the background, which
 * raises the hooks and providers before it writes. The clock stands still, so keys and timestamps
 * built from StartTime are known beforehand.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Storage;

[Collection("Host")]
public sealed class SaveFaultTests : StorageTest
{
    /// <summary>
    /// Each text fails at a different step: it is not Base64, it is Base64 of other bytes, it is
    /// compressed data cut short, or it unpacks to JSON that is null or an array instead of a
    /// document.
    /// </summary>
    public static TheoryData<string> UnreadableSaves => new()
    {
        "not a save",
        Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]),
        Json.Compress("{\"version\":3,\"items\":[").Substring(0, 40),
        Json.Compress("null"),
        Json.Compress("[1,2,3]"),
    };

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void An_unreadable_save_is_kept_under_a_backup_key_and_the_game_starts_empty(string stored)
    {
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, stored);
        Preferences.Save();

        var storage = Restart();
        storage.Save(new Wallet { rubyCredits = 1 });
        storage.WriteSaveToDisk();

        // The key is the prefix followed by the start time in seconds, which the standing clock
        // makes predictable.
        var backupKey = SaveStorageManager.UnreadableSavePrefix + StartTime;
        Assert.True(Logged(LogLevel.Error, backupKey));
        Assert.Equal(stored, Preferences.GetString(backupKey));
        Assert.Equal(1, Restart().Load<Wallet>().rubyCredits);
        // Checked again after a write and another start, as neither may touch the text kept aside.
        Assert.Equal(stored, Preferences.GetString(backupKey));
    }

    [Fact]
    public void A_second_unreadable_save_in_the_same_second_gets_a_key_of_its_own()
    {
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, "first");
        Preferences.Save();
        Restart();
        // The clock has not moved since the first start, so both texts would get the same key; the
        // suffix keeps the second from replacing the first.
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, "second");
        Preferences.Save();

        Restart();

        Assert.Equal("first", Preferences.GetString(SaveStorageManager.UnreadableSavePrefix + StartTime));
        Assert.Equal("second", Preferences.GetString(SaveStorageManager.UnreadableSavePrefix + StartTime + "_2"));
    }

    [Fact]
    public void A_record_saved_as_its_base_type_is_found_after_a_reload_and_stays_one_record()
    {
        // The request is for the base type while the object is of the derived one. The document
        // names the derived type, so after a reload the base request has to find it by kinship.
        Storage.Save<BaseProgress>(new DerivedProgress { level = 4, planet = "Ore-9" });
        Storage.WriteSaveToDisk();

        var storage = Restart();
        Assert.True(storage.Exists<BaseProgress>());
        var progress = Assert.IsType<DerivedProgress>(storage.Load<BaseProgress>());
        Assert.Equal(("Ore-9", 4), (progress.planet, progress.level));

        // The owner goes on with a record of its own making.
        storage.Save<BaseProgress>(new DerivedProgress { level = 5 });
        storage.WriteSaveToDisk();

        Assert.Single(System.Text.RegularExpressions.Regex.Matches(StoredJson, "DerivedProgress"));
        Assert.Equal(5, Restart().Load<BaseProgress>()!.level);
    }

    [Fact]
    public void A_record_of_its_own_type_is_not_taken_by_a_request_for_a_base_type_once_its_owner_asked()
    {
        Storage.Save(new DerivedProgress { level = 2 });
        Storage.WriteSaveToDisk();

        var storage = Restart();
        // The order matters: this request ties the record to its own type, and only then are the
        // requests for the base type expected to find nothing.
        Assert.Equal(2, storage.Load<DerivedProgress>()!.level);

        Assert.False(storage.Exists<BaseProgress>());
        Assert.Null(storage.Load<BaseProgress>());
    }

    [Fact]
    public void Delete_all_drops_every_provider_raises_nothing_and_the_quit_after_it_stores_an_empty_document()
    {
        var settings = new SoundSettings { muted = true };
        var loads = 0;
        var pauseHooks = 0;
        // Three kinds of record are in play: one from a provider, one saved directly and one under
        // a link. The delete has to drop them all.
        Storage.RegisterState(() => settings);
        Storage.OnAfterLoad += () => loads++;
        Storage.OnBeforeSaveOnPause += () => pauseHooks++;
        Storage.Save(new Wallet { rubyCredits = 9 });
        Storage.Save(new DerivedProgress(), Link.Create<Link>("Zones/Ore"));
        Storage.WriteSaveToDisk();

        Storage.DeleteAll();

        // The delete writes an empty document by itself, and its version starts again at 1
        // although a save was written before.
        Assert.Equal("""{"version":1,"timestamp":1700000000,"id":"default_save","items":[]}""", StoredJson);
        Assert.Equal(0, loads);

        // What an owner's pause hook might still do with the record it holds: not written.
        Storage.OnBeforeSaveOnPause += () => Storage.Save(new Wallet { rubyCredits = 9 });
        Boot.Pause();

        // The hook added before the delete still runs, so it is the writing of records that stops
        // and not the pause event.
        Assert.Equal(1, pauseHooks);
        Assert.Equal("""{"version":2,"timestamp":1700000000,"id":"default_save","items":[]}""", StoredJson);
        var storage = Restart();
        Assert.False(storage.Exists<Wallet>());
        Assert.False(storage.Exists<SoundSettings>());
    }

    [Fact]
    public void A_save_naming_a_type_outside_the_records_is_skipped_and_nothing_of_it_is_built()
    {
        // Building a scene object puts it into the scene: a constructor with an effect outside the save.
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, Json.Compress(
            """{"version":4,"timestamp":1,"items":[{"link":"not_linked","item":{"$type":"Engine.SceneObject, Engine","Name":"Intruder"}},"""
            + """{"link":"not_linked","item":{"$type":"Plinth.Core.SharedData.Wallet, Plinth.Core","rubyCredits":6}}]}"""));
        Preferences.Save();

        var storage = Restart();

        // An object built while reading would turn up among the root objects of a loaded scene.
        Assert.All(Host.Scenes.LoadedScenes, scene => Assert.Empty(scene.RootObjects));
        Assert.True(Logged(LogLevel.Warning, "Json deserialization error: Error resolving type specified in JSON 'Engine.SceneObject, Engine'"));
        // The entry after the rejected one is still read, so one bad type does not cost the rest
        // of the save.
        Assert.Equal(6, storage.Load<Wallet>().rubyCredits);
    }

    [Fact]
    public void A_record_type_the_start_did_not_know_is_reported_once_and_still_written()
    {
        Storage.Save(new UnmarkedRecord { count = 3 });
        Storage.WriteSaveToDisk();
        // A second save and write of the same type: the error must not be repeated, and the newer
        // count must reach the text.
        Storage.Save(new UnmarkedRecord { count = 4 });
        Storage.WriteSaveToDisk();

        Assert.Single(Log.At(LogLevel.Error), e => e.Text.Contains(typeof(UnmarkedRecord).FullName!, StringComparison.Ordinal));
        Assert.Contains("\"count\":4", StoredJson, StringComparison.Ordinal);
    }

    [Fact]
    public void A_typed_link_of_a_generic_link_class_held_as_a_general_link_reads_back_with_its_type()
    {
        Storage.Save(new RouteRecord { target = Link.Create<LinkTo<TuningConfig>>("Configs/Tuning") });
        Storage.WriteSaveToDisk();

        var target = Restart().Load<RouteRecord>()!.target;

        // IsType asks for the exact class, so a plain Link with the same path would fail.
        Assert.IsType<LinkTo<TuningConfig>>(target);
        Assert.Equal("Configs/Tuning", target!.GetPath());
        Assert.Empty(Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_version_stops_at_its_largest_value_instead_of_wrapping()
    {
        // One below the largest int: the first write reaches 2147483647 and the second has to stay
        // there.
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, Json.Compress("{\"version\":2147483646,\"timestamp\":1,\"items\":[]}"));
        Preferences.Save();
        var storage = Restart();

        storage.WriteSaveToDisk();
        storage.WriteSaveToDisk();

        Assert.StartsWith("{\"version\":2147483647,", StoredJson, StringComparison.Ordinal);
    }

    [Fact]
    public void An_owner_made_again_over_its_link_takes_the_earlier_providers_place()
    {
        var zone = Link.Create<Link>("Zones/Ore");
        var other = Link.Create<Link>("Zones/Ice");
        // Counted first because the storage may already have handlers of its own; only the growth
        // is compared.
        var handlers = BeforeSaveHandlers();
        Storage.RegisterState(() => new DerivedProgress { level = 99 }, other);
        for (var rebuild = 1; rebuild <= 50; rebuild++)
        {
            // Declared inside the loop, so each provider captures its own record; the last one
            // gives level 50.
            var progress = new DerivedProgress { level = rebuild };
            Storage.RegisterState(() => progress, zone);
        }

        // One handler for each record and link, however often its owner is made again; the latest owner's record is written.
        Assert.Equal(handlers + 2, BeforeSaveHandlers());
        Storage.WriteSaveToDisk();
        var storage = Restart();
        Assert.Equal(50, storage.Load<DerivedProgress>(zone)!.level);
        Assert.Equal(99, storage.Load<DerivedProgress>(other)!.level);

        // Deleting everything drops the providers; an owner made afterwards registers afresh and is saved again.
        storage.RegisterState(() => new DerivedProgress { level = 1 }, zone);
        storage.DeleteAll();
        // The delete dropped the provider with level 1, so this registration must count as new and
        // not as a repeat.
        storage.RegisterState(() => new DerivedProgress { level = 7 }, zone);
        storage.WriteSaveToDisk();
        Assert.Equal(7, Restart().Load<DerivedProgress>(zone)!.level);
    }

    /// <summary>
    /// The event's delegate sits in a private field of the same name, so it is read by reflection.
    /// At least one handler must be attached: an event without any holds null, and the count would
    /// throw.
    /// </summary>
    private int BeforeSaveHandlers() =>
        (typeof(SaveStorageManager).GetField(nameof(SaveStorageManager.OnBeforeSave), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(Storage) as Delegate)!.GetInvocationList().Length;

    [Fact]
    public void A_pause_raises_the_pause_hook_then_the_providers_then_writes()
    {
        var events = new List<string>();
        Storage.OnBeforeSaveOnPause += () => events.Add("pause hook");
        // Registering adds a handler to OnBeforeSave, and handlers run in the order they were
        // added, so the provider comes before the one attached below.
        Storage.RegisterState(() =>
        {
            events.Add("provider");
            return new Wallet { rubyCredits = 5 };
        });
        Storage.OnBeforeSave += () => events.Add("before save");

        Boot.Pause();

        Assert.Equal(["pause hook", "provider", "before save"], events);
        Assert.Contains("\"rubyCredits\":5", StoredJson, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pause_writes_the_file_off_the_frame_and_the_closing_host_waits_for_it()
    {
        Storage.Save(new Wallet { rubyCredits = 7 });

        Boot.Pause();

        // The records are taken at the pause; a worker makes the text and writes the file, at the latest by the host's close.
        Assert.Contains("\"rubyCredits\":7", StoredJson, StringComparison.Ordinal);
        // Closing the host waits for the worker, so the file can then be read from disk through a
        // separate PreferenceFile.
        Host.Dispose();
        var stored = new PreferenceFile(PreferencesPath).GetString(SaveStorageManager.DEFAULT_SAVE_ID);
        Assert.Contains("\"rubyCredits\":7", Json.Decompress(stored!), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unloaded_storage_no_longer_writes_its_document_at_a_pause()
    {
        // Kept in a variable so that the pause goes to the boot that knew the storage before it
        // was unloaded.
        var oldBoot = Boot;
        Storage.Save(new Wallet { rubyCredits = 1 });
        Storage.Unload();
        // With the key gone, a write at the pause would bring it back, so null below shows that
        // none happened.
        Preferences.DeleteKey(SaveStorageManager.DEFAULT_SAVE_ID);

        oldBoot.Pause();

        Assert.Null(Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID));
    }

    [Fact]
    public void A_write_cut_short_by_the_process_dying_leaves_the_last_save_readable()
    {
        Storage.Save(new Wallet { rubyCredits = 40 });
        Storage.WriteSaveToDisk();

        // What a kill while writing the next save leaves behind: the previous file, and the new one cut off halfway.
        var previous = File.ReadAllBytes(PreferencesPath);
        Storage.Save(new Wallet { rubyCredits = 41 });
        Storage.WriteSaveToDisk();
        // The bytes of a complete save with 41 credits; half of them stand for the interrupted
        // write, while the main file gets back the save with 40.
        var next = File.ReadAllBytes(PreferencesPath);
        File.WriteAllBytes(PreferencesPath, previous);
        File.WriteAllBytes(PreferencesPath + ".tmp", next[..(next.Length / 2)]);

        Assert.Equal(40, Restart().Load<Wallet>().rubyCredits);
        // The half-written file must not be taken for the save, or an error about an unreadable
        // one would be in the log.
        Assert.False(Logged(LogLevel.Error, SaveStorageManager.UnreadableSavePrefix));
    }
}

/// <summary>A record without the mark, as an owner that forgot it would save.</summary>
public sealed class UnmarkedRecord
{
    public int count;
}
