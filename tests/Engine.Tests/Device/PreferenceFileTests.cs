/*
 * Checks the preference store: typed values in a JSON file that must survive crashes, damage and
 * failed writes. A save writes a temp file, runs the BeforeCommit hook and then puts the temp file
 * in place of the main one, keeping the former main file as the backup. The tests throw or wait in
 * that hook to stop a save at its most delicate point, then open a second PreferenceFile on the
 * same path to see what a restart would find. Saves run either on the caller's thread or on a
 * background worker, and WaitForWrites must come before looking at the disk after the latter.
 */
using System.Text;

namespace Engine.Tests.Device;

[Collection("Host")]
public sealed class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Created with the test instance, and so before the test body opens a store, which lets it
    /// catch what is logged while a file is loaded.
    /// </summary>
    private readonly LogCapture _log = new();

    private string MainPath => _folder.File(PreferenceFile.DefaultFileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The first column serves as the preference key, and the runtime type of the second picks the
    /// setter and getter. NaN and infinity are included because JSON has no number for them.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "text", "hello" },
        { "empty text", string.Empty },
        { "escapes", "Grüße ☃ \"quoted\" \\ + / <b>&amp;</b>\n\t\u0001" },
        { "int", 42 },
        { "int min", int.MinValue },
        { "float", 0.1f },
        { "float max", float.MaxValue },
        { "float tiny", float.Epsilon },
        { "float NaN", float.NaN },
        { "float -inf", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesReadBackAfterReopening(string key, object value)
    {
        var prefs = new PreferenceFile(MainPath);
        Put(prefs, key, value);
        Assert.True(prefs.Save());

        var reopened = new PreferenceFile(MainPath);
        Assert.True(reopened.HasKey(key));
        // Assert.Equal compares boxed floats with Equals, under which NaN equals NaN, so that case
        // needs no special handling.
        Assert.Equal(value, Read(reopened, key, value));
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Fact]
    public void TypedGettersGiveTheDefaultForAbsentKeysAndOtherKinds()
    {
        var prefs = new PreferenceFile();
        prefs.SetString("s", "text");
        prefs.SetInt("i", 7);

        Assert.Null(prefs.GetString("missing"));
        Assert.Equal("fallback", prefs.GetString("i", "fallback"));
        Assert.Equal(-1, prefs.GetInt("s", -1));
        // An int is not converted on the way out: asked for as a float, the stored 7 counts as
        // another kind and the default comes back.
        Assert.Equal(2.5f, prefs.GetFloat("i", 2.5f));
        Assert.Equal(0, prefs.GetInt("missing"));
    }

    [Fact]
    public void TwoMegabyteSaveRoundTripsAndTheFormerSaveIsKeptAsBackup()
    {
        var random = new Random(5);
        var bytes = new byte[1_500_000];
        random.NextBytes(bytes);
        // 1,500,000 bytes are 500,000 groups of three, and each becomes four characters, so there
        // is no padding.
        var big = Convert.ToBase64String(bytes); // 2 MB of text, full of '+' and '/'
        Assert.Equal(2_000_000, big.Length);

        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "old");
        prefs.Save();
        prefs.SetString("default_save", big);
        Assert.True(prefs.Save());

        Assert.Equal(big, new PreferenceFile(MainPath).GetString("default_save"));
        Assert.Equal("old", new PreferenceFile(prefs.BackupPath!).GetString("default_save"));
        Assert.False(File.Exists(prefs.TempPath));
        // The narrow range shows that the text is stored unescaped. Writing '+' as a six-character
        // escape would add about 156,000 bytes, as one character in 64 is a '+'.
        Assert.InRange(new FileInfo(MainPath).Length, 2_000_000, 2_000_200);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100_000)]
    public void BytesSetAsBase64WriteTheSameFileAsTheirTextAndReadBackAsIt(int length)
    {
        // The lengths cover no bytes at all, a single byte, and 100,000, which leaves one byte
        // over after 33,333 groups of three and so ends in padding.
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        var text = Convert.ToBase64String(bytes);
        var asText = new PreferenceFile(_folder.File("text.json"));
        asText.SetString("default_save", text);
        asText.SetInt("n", 3);
        Assert.True(asText.Save());

        var asBytes = new PreferenceFile(MainPath);
        asBytes.SetBase64String("default_save", bytes);
        asBytes.SetInt("n", 3);
        asBytes.SaveInBackground();
        asBytes.WaitForWrites();

        // The files can match byte for byte only because both stores set the same keys with the
        // same values; one was saved directly, the other in the background.
        Assert.Equal(File.ReadAllBytes(_folder.File("text.json")), File.ReadAllBytes(MainPath));
        Assert.Equal(text, asBytes.GetString("default_save"));
        Assert.Equal(text, new PreferenceFile(MainPath).GetString("default_save"));
        Assert.False(asBytes.HasUnsavedChanges);
    }

    [Fact]
    public void CrashBetweenTempWriteAndRenameKeepsTheLastGoodSave()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "good");
        prefs.SetInt("WatchedAd", 1);
        Assert.True(prefs.Save());

        prefs.SetString("default_save", "never committed");
        prefs.DeleteKey("WatchedAd");
        // The hook runs once the temp file is complete but before it replaces the main one. Save
        // lets this exception through, unlike an IOException, so nothing gets tidied up, as in a
        // real crash.
        prefs.BeforeCommit = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => prefs.Save());
        Assert.True(File.Exists(prefs.TempPath), "the crash should leave the temp file behind");

        // The main file is intact, so it wins over the newer temp file: a save that was never
        // committed does not count, and neither does its deletion.
        var afterRestart = new PreferenceFile(MainPath);
        Assert.Equal("good", afterRestart.GetString("default_save"));
        Assert.Equal(1, afterRestart.GetInt("WatchedAd"));
    }

    [Fact]
    public void CrashDuringTheFirstSaveEverRecoversTheCompleteTempFile()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "first");
        prefs.BeforeCommit = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => prefs.Save());
        Assert.False(File.Exists(MainPath));

        var afterRestart = new PreferenceFile(MainPath);
        Assert.Equal("first", afterRestart.GetString("default_save"));
        // The values came from the temp file and are not in the main file yet, so the store
        // reports them as unsaved until the next save.
        Assert.True(afterRestart.HasUnsavedChanges);
        Assert.True(_log.Contains(LogLevel.Warning, "restored"));

        Assert.True(afterRestart.Save());
        Assert.Equal("first", new PreferenceFile(MainPath).GetString("default_save"));
    }

    [Theory]
    [InlineData("{not json", FileDamage.Unreadable)]
    [InlineData("", FileDamage.Empty)]
    [InlineData("[1, 2, 3]", FileDamage.Unreadable)]
    [InlineData("{\"format\": 2, \"entries\": {\"k\": {\"s\": \"a\"}}}", FileDamage.NewerFormat)]
    [InlineData("{\"format\": 0, \"entries\": {}}", FileDamage.Unreadable)]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"x\": 1}}}", FileDamage.Unreadable)]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"i\": 1.5}}}", FileDamage.Unreadable)]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"s\": \"a\", \"i\": 1}}}", FileDamage.Unreadable)]
    public void CorruptFileIsSetAsideWithAnErrorAndNeverOverwritten(string content, FileDamage damage)
    {
        // The cases cover broken JSON, a root that is not an object, format numbers other than 1,
        // an unknown value kind, a fraction stored as an int, and an entry with two kinds. One bad
        // entry is enough to reject the whole file.
        File.WriteAllText(MainPath, content);

        var prefs = new PreferenceFile(MainPath);

        Assert.False(prefs.HasKey("k"));
        var aside = Assert.Single(_folder.Files(PreferenceFile.DefaultFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(_log.Contains(LogLevel.Error, Path.GetFileName(aside)));
        var kept = Assert.Single(prefs.KeptAside);
        Assert.Equal((MainPath, aside, damage), (kept.Path, kept.KeptAs, kept.Damage));
        // There was no backup or temp file to turn to, so the store starts out empty.
        Assert.Null(prefs.RestoredFrom);

        prefs.SetString("k", "new");
        Assert.True(prefs.Save());
        // The save after the damage must create a new main file and leave the copy set aside as it
        // was, since that may be the user's only data.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("new", new PreferenceFile(MainPath).GetString("k"));
    }

    [Fact]
    public void A_save_that_is_a_link_is_not_followed_its_link_is_kept_aside_and_the_backup_is_used()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "v1");
        prefs.Save();
        prefs.SetString("default_save", "v2");
        prefs.Save();
        using var outside = new TempFolder();
        var target = outside.File("elsewhere.json");
        // The target holds the perfectly readable v2, so reading v1 afterwards proves that the
        // link was refused for being a link and not for its content.
        File.Move(MainPath, target);
        File.CreateSymbolicLink(MainPath, target);
        var before = File.ReadAllBytes(target);

        var reopened = new PreferenceFile(MainPath);

        Assert.Equal("v1", reopened.GetString("default_save"));
        var kept = Assert.Single(reopened.KeptAside);
        Assert.Equal(FileDamage.Link, kept.Damage);
        // What was moved aside is the link itself, still pointing at its target, and not a copy of
        // what it points to.
        Assert.Equal(target, new FileInfo(kept.KeptAs!).LinkTarget);
        Assert.True(_log.Contains(LogLevel.Error, "symbolic link"));
        reopened.SetString("default_save", "v3");
        Assert.True(reopened.Save());
        Assert.Equal(before, File.ReadAllBytes(target));
        Assert.False(DataFolderLinks.IsLink(MainPath));
    }

    [Fact]
    public void CorruptMainFileFallsBackToTheBackup()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "v1");
        prefs.Save();
        prefs.SetString("default_save", "v2");
        prefs.Save();
        // After two saves the backup holds v1 and the main file v2, so damaging the main file
        // costs one save and not all of them.
        File.WriteAllBytes(MainPath, [0xFF, 0x00, 0x13]);

        var reopened = new PreferenceFile(MainPath);

        Assert.Equal("v1", reopened.GetString("default_save"));
        Assert.Equal(reopened.BackupPath, reopened.RestoredFrom);
        Assert.Single(_folder.Files(PreferenceFile.DefaultFileName + ".corrupt-*"));
        Assert.True(_log.Contains(LogLevel.Error, PreferenceFile.DefaultFileName));
        Assert.True(_log.Contains(LogLevel.Warning, ".bak"));
    }

    [Fact]
    public void MissingMainFileRecoversFromTheNewestGoodCopy()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "v1");
        prefs.Save();
        prefs.SetString("default_save", "v2");
        prefs.Save();
        prefs.SetString("default_save", "v3");
        prefs.BeforeCommit = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => prefs.Save());
        // The backup is dated back so that the temp file is clearly the newer copy, even where
        // file times are coarse or both were written within the same instant.
        File.SetLastWriteTimeUtc(prefs.BackupPath!, DateTime.UtcNow.AddMinutes(-5));
        File.Delete(MainPath);

        Assert.Equal("v3", new PreferenceFile(MainPath).GetString("default_save"));

        // With the temp file gone only the backup is left. It still holds v1, because the
        // interrupted third save had not yet replaced it with v2.
        File.Delete(prefs.TempPath!);
        Assert.Equal("v1", new PreferenceFile(MainPath).GetString("default_save"));
    }

    [Fact]
    public void FileThatCannotBeReadIsLeftAsItIsAndNothingIsWrittenOverIt()
    {
        File.WriteAllText(MainPath, "{\"format\": 1, \"entries\": {\"k\": {\"s\": \"kept\"}}}");
        var before = File.ReadAllBytes(MainPath);

        // The last argument replaces the function that opens the file, here with one that is
        // denied access. The content may be perfectly good, so the file is neither set aside nor
        // overwritten, and Save returns false.
        var prefs = new PreferenceFile(MainPath, PreferenceFile.DefaultMaxFileBytes, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        prefs.SetString("k", "new");

        Assert.False(prefs.Save());
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        Assert.Empty(_folder.Files(PreferenceFile.DefaultFileName + ".corrupt-*"));
        Assert.Contains("cannot be read", prefs.Problem, StringComparison.Ordinal);
        Assert.True(_log.Contains(LogLevel.Error, "Access to the path is denied."));
    }

    [Fact]
    public void FileLargerThanTheCapIsSetAsideUnread()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", new string('x', 5000));
        prefs.Save();

        // The text alone has 5000 characters, more than the cap of 4096. Only one save was made,
        // so there is no backup to fall back on.
        var reopened = new PreferenceFile(MainPath, maxFileBytes: 4096);

        Assert.False(reopened.HasKey("default_save"));
        Assert.Single(_folder.Files(PreferenceFile.DefaultFileName + ".corrupt-*"));
        Assert.True(_log.Contains(LogLevel.Error, "larger"));
    }

    [Fact]
    public void BackupValuesAreReadWithoutTouchingTheFileAndCanBeKeptThroughTheNextSave()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "good");
        prefs.Save();
        prefs.SetString("default_save", "damaged");
        prefs.Save();

        Assert.Equal("good", prefs.GetBackupString("default_save"));
        Assert.Null(prefs.GetBackupString("missing"));
        // Normally the next save would push "damaged" into the backup and lose "good". With this
        // call the main file becomes "next" while the backup stays, and the save after that moves
        // "next" into the backup.
        prefs.KeepBackupAtNextSave();
        prefs.SetString("default_save", "next");
        prefs.Save();
        Assert.Equal("good", prefs.GetBackupString("default_save"));

        // Only the one save: the one after it keeps the backup as usual.
        prefs.SetString("default_save", "later");
        prefs.Save();
        Assert.Equal("next", prefs.GetBackupString("default_save"));
    }

    [Fact]
    public void FailedWriteIsReportedKeepsTheValuesAndSucceedsLater()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "v1");
        prefs.Save();
        prefs.SetString("default_save", "v2");
        prefs.BeforeCommit = _ => throw new IOException("disk full");

        // An IOException is reported through the result, the log and Problem and is not thrown.
        // Memory keeps v2 while the disk keeps v1, so trying again later loses nothing.
        Assert.False(prefs.Save());
        Assert.True(_log.Contains(LogLevel.Error, "disk full"));
        Assert.Contains("disk full", prefs.Problem, StringComparison.Ordinal);
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal("v2", prefs.GetString("default_save"));
        Assert.Equal("v1", new PreferenceFile(MainPath).GetString("default_save"));

        prefs.BeforeCommit = null;
        Assert.True(prefs.Save());
        Assert.Null(prefs.Problem);
        Assert.Equal("v2", new PreferenceFile(MainPath).GetString("default_save"));
    }

    [Fact]
    public void AValueMadeOnTheWorkerIsStoredUnlessANewerOneCameFirstAndOneThatCannotBeMadeKeepsTheOldValue()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "old");
        Assert.True(prefs.Save());
        using (var hold = new ManualResetEventSlim())
        {
            // The first job blocks the worker until the event is set, so the calls below pile up
            // behind it in a known order. The time limit keeps a failing test from hanging.
            prefs.SaveInBackground("held", () =>
            {
                hold.Wait(TimeSpan.FromSeconds(5));
                return [0];
            });
            prefs.SaveInBackground("default_save", () => Encoding.UTF8.GetBytes("superseded by a later call"));
            // The later call for the same key wins over the one before it. In the same way the
            // DeleteKey and SetInt below beat the values requested before them, even though those
            // would be made afterwards.
            prefs.SaveInBackground("default_save", () => Encoding.UTF8.GetBytes("made"));
            prefs.SaveInBackground("gone", () => [1]);
            prefs.DeleteKey("gone");
            prefs.SaveInBackground("set", () => [2]);
            prefs.SetInt("set", 3);
            // Until the worker has made the new value, readers still get the old one.
            Assert.Equal("old", prefs.GetString("default_save"));
            hold.Set();
            // The wait has to stay inside the block, because the worker uses the event that is
            // disposed at its end.
            prefs.WaitForWrites();
        }

        var onDisk = new PreferenceFile(MainPath);
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("made")), onDisk.GetString("default_save"));
        Assert.False(onDisk.HasKey("gone"));
        Assert.Equal(3, onDisk.GetInt("set"));

        // A maker that throws is logged and its request dropped: the former value stays, and
        // nothing is left over as unsaved.
        prefs.SaveInBackground("default_save", () => throw new InvalidOperationException("broken record"));
        prefs.WaitForWrites();
        Assert.True(_log.Contains(LogLevel.Error, "broken record"));
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes("made")), new PreferenceFile(MainPath).GetString("default_save"));
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void BackgroundSavesWriteTheValuesOfTheirCallInOrderAndAFailureIsWrittenByTheNextSave()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetString("default_save", "v1");
        using (var hold = new ManualResetEventSlim())
        using (var writing = new ManualResetEventSlim())
        {
            // The first write waits on the disk; the two asked for meanwhile go out as one, with the later values.
            prefs.BeforeCommit = _ =>
            {
                writing.Set();
                hold.Wait(TimeSpan.FromSeconds(5));
            };
            prefs.SaveInBackground();
            // Waiting here makes sure that the first write has started with v1 before the value
            // changes; otherwise it might pick up v2 or v3.
            Assert.True(writing.Wait(TimeSpan.FromSeconds(5)));
            prefs.SetString("default_save", "v2");
            prefs.SaveInBackground();
            prefs.SetString("default_save", "v3");
            prefs.SaveInBackground();
            // Set after the last background save was asked for, so it must not reach the disk with
            // that save, and it keeps the store marked as unsaved.
            prefs.SetString("after", "not yet");
            Assert.True(prefs.HasUnsavedChanges);
            hold.Set();
            prefs.WaitForWrites();
        }

        var onDisk = new PreferenceFile(MainPath);
        Assert.Equal("v3", onDisk.GetString("default_save"));
        Assert.False(onDisk.HasKey("after"));
        // The backup tells how many writes there were: v1 followed directly by v3. Had v2 been
        // written on its own, it would be the backup now.
        Assert.Equal("v1", onDisk.GetBackupString("default_save"));

        // Replacing the hook is needed as well as useful, since the earlier one refers to events
        // that are disposed by now.
        prefs.BeforeCommit = _ => throw new IOException("disk full");
        prefs.SaveInBackground();
        prefs.WaitForWrites();
        Assert.Contains("disk full", prefs.Problem, StringComparison.Ordinal);
        Assert.True(prefs.HasUnsavedChanges);
        Assert.False(new PreferenceFile(MainPath).HasKey("after"));

        prefs.BeforeCommit = null;
        Assert.True(prefs.Save());
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal("not yet", new PreferenceFile(MainPath).GetString("after"));
    }

    [Fact]
    public void DeletionsAreSaved()
    {
        var prefs = new PreferenceFile(MainPath);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        // Deletions go through a save and a reopening, because a key removed only in memory would
        // come back at the next start.
        prefs.DeleteKey("a");
        prefs.Save();

        var reopened = new PreferenceFile(MainPath);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.False(new PreferenceFile(MainPath).HasKey("b"));
    }

    [Fact]
    public void InMemoryStoreWritesNothing()
    {
        // Without a path there is nothing to write, and Save still counts as successful, so
        // callers need no special case.
        var prefs = new PreferenceFile();
        prefs.SetString("k", "v");

        Assert.True(prefs.Save());
        Assert.Equal("v", prefs.GetString("k"));
        Assert.Null(prefs.FilePath);
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void SavesFromManyThreadsLoseNothing()
    {
        var prefs = new PreferenceFile(MainPath);
        // Four threads make 25 saves each, on 100 different keys. A save that wrote an older state
        // over a newer one could drop another thread's key.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                prefs.SetInt($"t{t}-{i}", i);
                Assert.True(prefs.Save());
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(60))));

        var reopened = new PreferenceFile(MainPath);
        for (var t = 0; t < 4; t++)
        {
            for (var i = 0; i < 25; i++)
            {
                // The default of -1 tells a lost key from the stored value 0, which the first
                // round of each thread writes.
                Assert.Equal(i, reopened.GetInt($"t{t}-{i}", -1));
            }
        }
    }

    private static void Put(PreferenceFile prefs, string key, object value)
    {
        switch (value)
        {
            case string s:
                prefs.SetString(key, s);
                break;
            case int i:
                prefs.SetInt(key, i);
                break;
            case float f:
                prefs.SetFloat(key, f);
                break;
        }
    }

    /// <summary>
    /// The sample value only selects the getter. The defaults of -12345 are not among the tested
    /// values, so a missing key cannot pass for a correct result.
    /// </summary>
    private static object? Read(PreferenceFile prefs, string key, object like) => like switch
    {
        string => prefs.GetString(key),
        int => prefs.GetInt(key, -12345),
        float => prefs.GetFloat(key, -12345f),
        _ => throw new ArgumentOutOfRangeException(nameof(like)),
    };

    /// <summary>
    /// A type of its own, not derived from IOException, so that Save does not treat it as an
    /// ordinary failed write.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
}
