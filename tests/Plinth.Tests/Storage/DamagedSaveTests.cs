/*
 * Starts the storage on saves that are damaged or that unpack to something huge, and checks that
 * the game goes on, keeps the bad text aside once and does a limited amount of work. Damage
 * replaces the preferences file on disk, while the hostile texts made by Hostile are set through
 * Preferences. Restart then runs the loading under test. The big texts are built lazily and
 * shared, because making them is slow.
 */
using System.Text;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

namespace Plinth.Tests.Storage;

[Collection("Host")]
public sealed class DamagedSaveTests : StorageTest
{
    /// <summary>
    /// Ten million elements of 3 characters are 30 million characters, or 60 MB as UTF-16, yet they
    /// pack into less than the 200,000 characters checked below.
    /// </summary>
    private static readonly Lazy<string> _manyEmptyItems = new(() => Hostile("{\"version\":1,\"items\":[", "{},", 10_000_000, "{}]}"));

    /// <summary>
    /// Half as many characters per value as text this size suggests: 15 million elements of 2
    /// characters, again 30 million in all, and none of them is an object.
    /// </summary>
    private static readonly Lazy<string> _manyBadElements = new(() => Hostile("{\"version\":1,\"items\":[", "1,", 15_000_000, "1]}"));

    // Under the size limit, but every element fails.
    private static readonly Lazy<string> _manyErrors = new(() => Hostile("{\"version\":1,\"items\":[", "1,", 400_000, "1]}"));

    /// <summary>
    /// Hands out names instead of the texts, so test names stay short and a text is built only when
    /// its case runs.
    /// </summary>
    public static TheoryData<string> HostileSaves => new() { nameof(_manyEmptyItems), nameof(_manyBadElements), nameof(_manyErrors) };

    [Fact]
    public void A_damaged_save_beside_a_good_backup_starts_from_the_backup_and_the_good_copy_outlives_later_starts()
    {
        Storage.Save(new Wallet { rubyCredits = 70 });
        Storage.WriteSaveToDisk();
        // The second write moves the first one, version 1 with 70 credits, into the backup. That
        // is the version named in the log below.
        Storage.WriteSaveToDisk();
        // The first 30 characters of a compressed text: the start looks right, but the data breaks
        // off.
        Damage(Json.Compress("{\"version\":9,\"items\":[").Substring(0, 30));

        var storage = Restart();

        Assert.Equal(70, storage.Load<Wallet>().rubyCredits);
        Assert.True(Logged(LogLevel.Error, "the game goes on from the backup file's copy (version 1)"));
        for (var start = 1; start <= 3; start++)
        {
            storage.Save(new Wallet { rubyCredits = 70 + start });
            storage.WriteSaveToDisk();
            storage = Restart();
            Assert.Equal(70 + start, storage.Load<Wallet>().rubyCredits);
        }

        var onDisk = new PreferenceFile(PreferencesPath);
        // The loop wrote 71, 72 and 73, and the backup is one write behind the save.
        Assert.Contains("\"rubyCredits\":72", Json.Decompress(onDisk.GetBackupString(SaveStorageManager.DEFAULT_SAVE_ID)!), StringComparison.Ordinal);
        Assert.Single(onDisk.Keys, k => k.StartsWith(SaveStorageManager.UnreadableSavePrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_once_however_often_the_game_starts_without_writing()
    {
        Damage("not a save");

        // Nothing is written between the starts, so each one meets the same unreadable text and
        // must recognise the copy already kept.
        Restart();
        Restart();
        Restart();

        Assert.Single(Preferences.Keys, k => k.StartsWith(SaveStorageManager.UnreadableSavePrefix, StringComparison.Ordinal));
        Assert.True(Logged(LogLevel.Error, "is kept under \"" + SaveStorageManager.UnreadableSavePrefix));
    }

    [Theory]
    [MemberData(nameof(HostileSaves))]
    public void A_small_hostile_save_is_given_up_with_a_short_log_and_bounded_work(string name)
    {
        var stored = name switch
        {
            nameof(_manyEmptyItems) => _manyEmptyItems.Value,
            nameof(_manyBadElements) => _manyBadElements.Value,
            _ => _manyErrors.Value,
        };
        // Makes sure that the stored text really is small; otherwise the limits below would prove
        // little.
        Assert.InRange(stored.Length, 1, 200_000);
        Preferences.SetString(SaveStorageManager.DEFAULT_SAVE_ID, stored);
        Preferences.Save();

        // The counter covers this thread only, so it measures what Restart allocates here and not
        // the work of others.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var storage = Restart();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.InRange(allocated, 0, 300L * 1024 * 1024);
        Assert.InRange(Log.Entries.Sum(e => e.Text.Length), 0, 1024 * 1024);
        Assert.InRange(Log.Entries.Count, 1, Json.LoggedErrorsPerDocument + 4);
        Assert.True(Logged(LogLevel.Error, "cannot be read; the game starts with an empty save"));
        // Giving up on the save must leave a storage that can write and read again.
        storage.Save(new Wallet { rubyCredits = 1 });
        storage.WriteSaveToDisk();
        Assert.Equal(1, Restart().Load<Wallet>().rubyCredits);
    }

    /// <summary>A preferences file like the game's, whose save is <paramref name="stored"/>, in place of the real one.</summary>
    private void Damage(string stored)
    {
        // Written through a PreferenceFile of its own, so the file itself is well formed and only
        // the save inside is bad. Copying it over leaves the backup beside the real file
        // untouched.
        var damaged = Path.Combine(Folder, "damaged.json");
        var file = new PreferenceFile(damaged);
        file.SetString(SaveStorageManager.DEFAULT_SAVE_ID, stored);
        file.Save();
        File.Copy(damaged, PreferencesPath, overwrite: true);
    }

    private static string Hostile(string head, string element, int count, string tail)
    {
        // The tail brings the last element without a comma, so the text is complete JSON: with a
        // count of 2 the first one reads {},{},{}]}.
        var text = new StringBuilder(head.Length + (element.Length * count) + tail.Length).Append(head);
        for (var i = 0; i < count; i++)
        {
            text.Append(element);
        }

        // Compressed as tightly as an attacker would: the smaller the text, the larger the blow-up.
        using var output = new MemoryStream();
        // The compressor must be closed before the output is read, since closing writes its last
        // block and trailer.
        using (var gzip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.SmallestSize))
        {
            gzip.Write(Encoding.Unicode.GetBytes(text.Append(tail).ToString()));
        }

        return Convert.ToBase64String(output.ToArray());
    }
}
