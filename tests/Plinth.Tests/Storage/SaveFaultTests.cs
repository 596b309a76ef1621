using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Storage;

[Collection("Host")]
public sealed class SaveFaultTests : StorageTest
{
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

        var backupKey = SaveStorageManager.UnreadableSavePrefix + StartTime;
        Assert.True(Logged(LogLevel.Error, backupKey));
        Assert.Equal(stored, Preferences.GetString(backupKey));
        Assert.Equal(1, Restart().Load<Wallet>().rubyCredits);
        Assert.Equal(stored, Preferences.GetString(backupKey));
    }

    [Fact]
    public void A_second_unreadable_save_in_the_same_second_gets_a_key_of_its_own()
    {
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, "first");
        Preferences.Save();
        Restart();
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, "second");
        Preferences.Save();

        Restart();

        Assert.Equal("first", Preferences.GetString(SaveStorageManager.UnreadableSavePrefix + StartTime));
        Assert.Equal("second", Preferences.GetString(SaveStorageManager.UnreadableSavePrefix + StartTime + "_2"));
    }

    [Fact]
    public void A_record_saved_as_its_base_type_is_found_after_a_reload_and_stays_one_record()
    {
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
        Assert.Equal(2, storage.Load<DerivedProgress>()!.level);

        Assert.False(storage.Exists<BaseProgress>());
        Assert.Null(storage.Load<BaseProgress>());
    }

    [Fact]
    public void Delete_all_writes_an_empty_document_and_registered_owners_go_on_saving()
    {
        var settings = new SoundSettings { muted = true };
        Storage.RegisterState(() => settings);
        Storage.OnAfterLoad += () => settings = Storage.LoadOrCreateNew<SoundSettings>();
        Storage.Save(new Wallet { rubyCredits = 9 });
        Storage.WriteSaveToDisk();

        Storage.DeleteAll();

        Assert.Equal("""{"version":1,"timestamp":1700000000,"id":"default_save","items":[]}""", StoredJson);
        Assert.False(settings.muted);
        Storage.Save(new Wallet { rubyCredits = 2 });
        settings.volume = 0.5f;
        Boot.Pause();
        var storage = Restart();
        Assert.Equal(2, storage.Load<Wallet>().rubyCredits);
        Assert.Equal(0.5f, storage.Load<SoundSettings>()!.volume);
        Assert.Contains("\"version\":2", StoredJson, StringComparison.Ordinal);
    }

    [Fact]
    public void A_pause_raises_the_pause_hook_then_the_providers_then_writes()
    {
        var events = new List<string>();
        Storage.OnBeforeSaveOnPause += () => events.Add("pause hook");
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
    public void An_unloaded_storage_no_longer_writes_its_document_at_a_pause()
    {
        var oldBoot = Boot;
        Storage.Save(new Wallet { rubyCredits = 1 });
        Storage.Unload();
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
        var next = File.ReadAllBytes(PreferencesPath);
        File.WriteAllBytes(PreferencesPath, previous);
        File.WriteAllBytes(PreferencesPath + ".tmp", next[..(next.Length / 2)]);

        Assert.Equal(40, Restart().Load<Wallet>().rubyCredits);
        Assert.False(Logged(LogLevel.Error, SaveStorageManager.UnreadableSavePrefix));
    }
}
