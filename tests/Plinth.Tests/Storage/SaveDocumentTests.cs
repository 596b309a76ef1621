/*
 * Pins down the save document: its exact text, version and timestamp, which records are read back,
 * and how raw copies are exported and adopted. Tests put records into Storage, write, and compare
 * StoredJson or the storage that Restart returns. The clock moves only when a test advances it, so
 * timestamps can be compared exactly. Versions count writes to the device, not exports.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Storage;

[Collection("Host")]
public sealed class SaveDocumentTests : StorageTest
{
    [Fact]
    public void The_first_background_saves_find_tapes_made_off_the_frame_for_the_records_held()
    {
        // Each record gets its own link, so the document holds 300 entries and its writing needs
        // room well beyond a small save's.
        for (var i = 0; i < 300; i++)
        {
            Storage.Save(new BaseProgress { level = i % 200 }, Link.Create<Link>("Zones/Ore-" + i));
        }

        // The serializer has met the record's type already (a save earlier in the process may have prepared it before).
        Storage.WriteSaveInBackground();
        // The first save must be finished before the preparation starts, so the measured saves
        // below do not overlap with it.
        Preferences.WaitForWrites();
        var prepared = Storage.PrepareWriting();
        // Measuring before the preparation is done would count its work; the wait gives up after
        // 30 seconds and fails the test.
        Assert.True(SpinWait.SpinUntil(() => prepared.IsCompleted, TimeSpan.FromSeconds(30)));

        // A timed save and, while its worker may still make it, the upload's: neither grows a tape or walks through the
        // serializer on the frame. The second's request to the file's worker is new (the first one's is reused), once.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Storage.WriteSaveInBackground();
        Storage.WriteSaveInBackground();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // The counter sees this thread only, so text made by a worker is not in it. The 64 bytes
        // leave room for the one small request.
        Assert.InRange(allocated, 0, 64);
        // The last of the 300 links, so the background write took in the records up to the end.
        Assert.Contains("\"Zones/Ore-299\"", StoredJson, StringComparison.Ordinal);
    }

    [Fact]
    public void The_third_write_of_a_wallet_save_is_the_documented_text_byte_for_byte()
    {
        Storage.Save(new Wallet { rubyCredits = 250 });

        Storage.WriteSaveToDisk();
        Storage.WriteSaveToDisk();
        // Only the last write comes after the advance: three writes give version 3, and 1700000000
        // + 42 gives the timestamp.
        Clock.Advance(TimeSpan.FromSeconds(42));
        Storage.WriteSaveToDisk();

        Assert.Equal(
            """{"version":3,"timestamp":1700000042,"id":"default_save","items":[{"link":"not_linked","item":{"$type":"Plinth.Core.SharedData.Wallet, Plinth.Core","rubyCredits":250}}]}""",
            StoredJson);
    }

    [Fact]
    public void Records_round_trip_through_the_device_and_are_held_as_the_owners_left_them()
    {
        var sound = new SoundSettings { muted = true };
        Storage.Save(sound);
        var wallet = new Wallet { rubyCredits = 7 };
        Storage.Save(wallet);
        // Both records change after Save. The settings are held as the owner's object, so 0.25 is
        // written; the wallet stays as it was when saved, so 7 is read back and not 99.
        sound.volume = 0.25f;
        wallet.rubyCredits = 99;
        Storage.WriteSaveToDisk();
        var loads = 0;

        // The handler is attached through Restart's callback, because a subscription made after it
        // returns would miss the load.
        var next = Restart(s => s.OnAfterLoad += () => loads++);

        Assert.Equal(1, loads);
        var read = next.Load<SoundSettings>()!;
        Assert.True(read.muted);
        Assert.Equal(0.25f, read.volume);
        Assert.Same(read, next.Load<SoundSettings>());
        Assert.Equal(7, next.Load<Wallet>().rubyCredits);
        // One write happened, so the version is 1; the export itself does not raise it.
        Assert.Equal(1, GetVersion(next.GetRawCompressedSave()));
    }

    [Fact]
    public void A_first_start_reads_nothing_and_its_first_write_is_version_1()
    {
        var loads = 0;
        Storage.OnAfterLoad += () => loads++;

        Assert.False(Storage.Exists<SoundSettings>());
        // A record made this way is not kept by the storage, so the second call makes another.
        Assert.NotSame(Storage.LoadOrCreateNew<SoundSettings>(), Storage.LoadOrCreateNew<SoundSettings>());
        // Taken before any write, so the version is still 0 and the document has no id; the first
        // write adds both.
        var raw = Json.Decompress(Storage.GetRawCompressedSave());
        Storage.WriteSaveToDisk();

        Assert.Equal(0, loads);
        Assert.Equal("""{"version":0,"timestamp":1700000000,"items":[]}""", raw);
        Assert.Equal("""{"version":1,"timestamp":1700000000,"id":"default_save","items":[]}""", StoredJson);
    }

    [Fact]
    public void Raw_export_only_restamps_and_an_adopted_copy_raises_after_load_before_raw_loaded()
    {
        Storage.Save(new SoundSettings { muted = true });
        Storage.WriteSaveToDisk();
        var first = Storage.GetRawCompressedSave();
        Clock.Advance(TimeSpan.FromSeconds(1));
        var second = Storage.GetRawCompressedSave();
        // Two exports a second apart must match once the timestamp is replaced, which shows that
        // the version stays as it was.
        Assert.Equal(Json.Decompress(first).Replace("1700000000", "1700000001", StringComparison.Ordinal), Json.Decompress(second));
        Assert.Equal(StartTime + 1, Storage.GetSaveTimestamp(second));

        var cloud = Restart();
        // Gives the new storage unmuted settings, so the muted ones found later must come from the
        // adopted copy.
        cloud.Save(new SoundSettings());
        var events = new List<string>();
        cloud.OnAfterLoad += () => events.Add("after load");
        cloud.OnRawSaveLoaded += () => events.Add("raw loaded");

        cloud.LoadRawSave(second);

        Assert.Equal(["after load", "raw loaded"], events);
        Assert.True(cloud.Load<SoundSettings>()!.muted);
        Assert.Equal(StartTime + 1, cloud.SaveTimestamp);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64 at all")]
    [InlineData("H4sIAAAAAAAAA")]
    public void A_raw_save_that_cannot_be_read_has_timestamp_0_and_is_refused_without_changes(string raw)
    {
        // A record held beforehand shows whether a refused copy leaves the storage as it was.
        Storage.Save(new SoundSettings { muted = true });

        Assert.Equal(0, Storage.GetSaveTimestamp(raw));
        Assert.ThrowsAny<Exception>(() => Storage.LoadRawSave(raw));
        Assert.True(Storage.Load<SoundSettings>()!.muted);
    }

    [Fact]
    public void A_raw_save_that_holds_no_document_is_refused_and_one_without_timestamp_reads_0()
    {
        Storage.Save(new SoundSettings { muted = true });

        // The text unpacks and parses, but null is no document, so it is refused with an exception
        // of its own.
        Assert.Throws<InvalidDataException>(() => Storage.LoadRawSave(Json.Compress("null")));
        Assert.True(Storage.Load<SoundSettings>()!.muted);
        Assert.Equal(0, Storage.GetSaveTimestamp(Json.Compress("""{"version":2,"items":[]}""")));
    }

    [Theory]
    [InlineData("""{"version":2,"timestamp":1700000009,"id":"default_save","items":[{"link":"not_linked","item":{"timestamp":5}}]}""", 1700000009L)]
    [InlineData("""{"items":[{"link":"a","item":{"timestamp":5}}],"timestamp":"1700000004"}""", 1700000004L)]
    [InlineData("""{"version":2,"items":[{"link":"a","item":{"timestamp":5}}]}""", 0L)]
    [InlineData("""{"version":2,"timestamp":1700000009,"items":[""", 0L)]
    [InlineData("""{"timestamp":1700000009} {}""", 0L)]
    [InlineData("""[{"timestamp":1700000009}]""", 0L)]
    [InlineData("null", 0L)]
    public void The_timestamp_read_from_the_text_alone_is_the_one_the_document_gives(string document, long timestamp)
    {
        var raw = Json.Compress(document);

        // The cases cover a nested timestamp of 5, which must not be taken for the document's, a
        // number given as text, and documents cut short, followed by a second one or wrapped in an
        // array, which give 0 although a timestamp stands in them.
        Assert.Equal(timestamp, Json.ReadSaveTimestamp(raw));
        // Both ways of reading must agree, or comparing a cloud copy with the local save would
        // depend on which one was used.
        Assert.Equal(Storage.GetSaveTimestamp(raw), Json.ReadSaveTimestamp(raw));
        Assert.Equal(0, Json.ReadSaveTimestamp("not a compressed save"));
    }

    [Fact]
    public void Reading_skips_entries_without_link_or_record_or_known_type_and_keeps_the_first_of_a_pair()
    {
        // Six entries, of which two survive: the first has an empty link, the second no item, the
        // third an unknown type, and the fifth repeats the link and type of the fourth.
        const string Document =
            """{"version":5,"timestamp":1,"id":"default_save","items":[""" +
            """{"link":"","item":{"$type":"Plinth.Tests.Storage.SoundSettings, Plinth.Tests","muted":true}},""" +
            """{"link":"not_linked"},""" +
            """{"link":"not_linked","item":{"$type":"Nowhere.Record, Nowhere","x":1}},""" +
            """{"link":"Zones/Ore-1","item":{"$type":"Plinth.Tests.Storage.SoundSettings, Plinth.Tests","volume":0.5}},""" +
            """{"link":"Zones/Ore-1","item":{"$type":"Plinth.Tests.Storage.SoundSettings, Plinth.Tests","volume":0.75}},""" +
            """{"link":"not_linked","item":{"$type":"Plinth.Core.SharedData.Wallet, Plinth.Core","rubyCredits":3}}]}""";

        Storage.LoadRawSave(Json.Compress(Document));
        Storage.WriteSaveToDisk();

        Assert.Equal(3, Storage.Load<Wallet>().rubyCredits);
        // The only unlinked settings had the empty link, so none are found without a link; those
        // of Zones/Ore-1 do not count here.
        Assert.False(Storage.Exists<SoundSettings>());
        Assert.True(Logged(LogLevel.Warning, "Nowhere.Record"));
        // The version goes from 5 to 6, the first volume of the pair, 0.5, is kept, and muted is
        // written although the entry read did not have it.
        Assert.Equal(
            """{"version":6,"timestamp":1700000000,"id":"default_save","items":[""" +
            """{"link":"Zones/Ore-1","item":{"$type":"Plinth.Tests.Storage.SoundSettings, Plinth.Tests","muted":false,"volume":0.5}},""" +
            """{"link":"not_linked","item":{"$type":"Plinth.Core.SharedData.Wallet, Plinth.Core","rubyCredits":3}}]}""",
            StoredJson);
    }

    [Fact]
    public void Save_replaces_the_record_of_its_type_and_delete_leaves_the_bucket()
    {
        Storage.Save(new SoundSettings { volume = 0.1f });
        Storage.Save(new SoundSettings { volume = 0.2f });
        Storage.Save(new Wallet { rubyCredits = 1 });
        Storage.Delete<Wallet>();
        // The second delete finds nothing left and must pass quietly.
        Storage.Delete<Wallet>();

        Storage.WriteSaveToDisk();

        Assert.Equal(
            """{"version":1,"timestamp":1700000000,"id":"default_save","items":[{"link":"not_linked","item":{"$type":"Plinth.Tests.Storage.SoundSettings, Plinth.Tests","muted":false,"volume":0.2}}]}""",
            StoredJson);
    }

    [Fact]
    public void A_new_save_id_reads_its_own_key_and_the_current_one_changes_nothing()
    {
        Storage.Save(new SoundSettings { muted = true });
        var loads = 0;
        Storage.OnAfterLoad += () => loads++;

        // The first call names the id already in use; the second switches to a key that holds
        // nothing. Neither raises a load, and the records held go along to the new key.
        Storage.SetSaveId(SaveStorageManager.DEFAULT_SAVE_ID);
        Storage.SetSaveId("second_slot");
        Storage.WriteSaveToDisk();

        Assert.Equal(0, loads);
        Assert.True(Storage.Load<SoundSettings>()!.muted);
        // The only write came after the switch, so the default key was never filled.
        Assert.Null(Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID));
        Assert.Contains("\"id\":\"second_slot\"", Json.Decompress(Preferences.GetString("second_slot")!), StringComparison.Ordinal);
    }

    [Fact]
    public void Linked_records_live_in_buckets_by_path_and_generated_links_read_their_record()
    {
        var zone = Link.Create<Link>("Configs/Zones/Ore-1");
        var generated = Link.Generate<LinkTo<SoundSettings>>();
        Storage.Save(new SoundSettings { volume = 0.3f }, zone);
        Storage.Save(new SoundSettings { volume = 0.6f }, generated);

        // Asking for or deleting a record under an unknown path must not leave an empty entry for
        // that path in the document.
        Assert.Null(Storage.Load<SoundSettings>(Link.Create<Link>("Configs/Nowhere")));
        Storage.Delete<SoundSettings>(Link.Create<Link>("Configs/Nowhere"));
        Storage.WriteSaveToDisk();
        Assert.DoesNotContain("Nowhere", StoredJson, StringComparison.Ordinal);

        var storage = Restart();
        // A new link object with the same path finds the record, so the path counts and not the
        // object.
        Assert.Equal(0.3f, storage.Load<SoundSettings>(Link.Create<Link>("Configs/Zones/Ore-1"))!.volume);
        Assert.Equal(0.6f, Link.Create<LinkTo<SoundSettings>>(generated.GetPath()).Value!.volume);
        storage.DeleteAll(zone);
        Assert.False(storage.Exists<SoundSettings>(zone));
    }

    [Fact]
    public void A_stored_config_override_is_copied_onto_the_asset_and_an_asset_without_one_keeps_its_values()
    {
        var authored = DataAsset.CreateInstance<TuningConfig>();
        authored.speed = 1.5f;
        // With nothing stored, the same asset comes back with its 1.5 untouched.
        Assert.Same(authored, Storage.OverwriteScriptable(authored));
        Assert.Equal(1.5f, authored.speed);

        var remote = DataAsset.CreateInstance<TuningConfig>();
        remote.speed = 4f;
        Storage.Save(remote);

        // The stored 4 is copied into the existing asset, so whoever already holds it sees the new
        // value.
        Storage.OverwriteScriptable(authored);
        Assert.Equal(4f, authored.speed);
    }

    private static int GetVersion(string raw)
    {
        var json = Json.Decompress(raw);
        // The 10 is the length of the searched text, quotes and colon included. The number runs to
        // the next comma, so the version must be present and not be the last property.
        var start = json.IndexOf("\"version\":", StringComparison.Ordinal) + 10;
        return int.Parse(json[start..json.IndexOf(',', start)], System.Globalization.CultureInfo.InvariantCulture);
    }
}
