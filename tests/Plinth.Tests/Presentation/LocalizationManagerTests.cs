/*
 * Runs the localization module through whole starts and checks which texts its lookups give, what
 * it logs and what it leaves on disk. A test calls Configure for the config and built-in sheet,
 * optionally Network for a download or a cache file at CachePath, and then Start, which reads all
 * of these. Calling Start again over the same folder plays the next launch of the app. Texts can
 * come from the built-in sheet, the cache or a fresh download, and several tests change one word,
 * such as Hallo to Servus, to show which source won.
 */
using Engine;
using Plinth.Core;
using Plinth.Localization;

namespace Plinth.Tests.Presentation;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. They must not here, because the fixture
/// sets static state such as AppAccess.Current.
/// </summary>
[Collection("Host")]
public sealed class LocalizationManagerTests : LocalizationFixture
{
    private const string Url = "https://sheets.example/export?format=tsv";

    [Fact]
    public void Lookups_fall_back_to_the_fallback_language_and_then_to_the_trimmed_key_warning_once_per_text()
    {
        // The fixture's system language is "de", so German is current and English is the fallback.
        var local = Start(Configure());

        Assert.Equal(PlatformLanguage.German, local.CurrentLanguage);
        Assert.Equal("Hallo", local.GetText("  #hello "));
        // The German cell of this key is empty, and an empty text counts as missing. The lookup is
        // repeated so that the counts below prove one warning per text.
        Assert.Equal("Only English", local.GetText("#only_en"));
        Assert.Equal("Only English", local.GetText("#only_en"));
        Assert.Equal("#missing", local.GetText(" #missing"));
        Assert.Equal("#missing", local.GetText(" #missing"));
        Assert.Equal(LocalizationManager.EmptyKey, local.GetText(string.Empty));
        Assert.Equal(LocalizationManager.EmptyKey, local.GetText(null!));

        Assert.Equal(1, Count(LogLevel.Warning, "Using fallback language for key <b>#only_en</b>!"));
        Assert.Equal(1, Count(LogLevel.Warning, "Localization key <b>#only_en</b> for <b>German</b> is not localized!"));
        Assert.Equal(1, Count(LogLevel.Warning, "Localization key <b>#missing</b> for <b>English</b> is not localized!"));
    }

    [Fact]
    public void Warnings_are_module_log_output_and_stay_quiet_without_the_debug_switch()
    {
        var local = Start(Configure(debugLog: false));

        local.GetText("#only_en");

        Assert.False(Logged(LogLevel.Warning, "fallback"));
    }

    [Fact]
    public void Texts_with_arguments_are_formatted_and_a_broken_format_gives_the_plain_text()
    {
        var local = Start(Configure());

        Assert.Equal("3 T", local.GetText("#days", 3));
        // The unclosed brace makes formatting fail; the caller gets the unformatted text instead
        // of an exception.
        Assert.Equal("Kaputt {0", local.GetText("#broken", 1));
        Assert.True(Logged(LogLevel.Error, "Invalid format for localization key #broken!"));
    }

    [Fact]
    public void The_first_start_saves_the_system_language_and_later_starts_read_the_choice_without_an_event()
    {
        var config = Configure();
        var first = Start(config);
        Assert.Equal(PlatformLanguage.German, Storage.Load<LocalizationManager.SelectedLanguage>()!.language);

        var changes = 0;
        // Attached after the start, so it counts the change made by SetLanguage alone.
        first.OnLanguageChanged += () => changes++;
        first.SetLanguage(PlatformLanguage.English);
        Assert.Equal(1, changes);
        Assert.Equal("Hello", first.GetText("#hello"));

        // The choice goes through the disk into a new storage manager, so the second start cannot
        // be reading the first one's memory. App.Storage has to be swapped before that start, as
        // the module gets its storage from the app.
        Storage.WriteSaveToDisk();
        var reread = new SaveStorageManager();
        reread.SetUp(App);
        reread.Init();
        App.Storage = reread;

        var second = Start(config);
        Assert.Equal(PlatformLanguage.English, second.CurrentLanguage);
        Assert.Equal(PlatformLanguage.English, reread.Load<LocalizationManager.SelectedLanguage>()!.language);
    }

    [Fact]
    public void A_system_language_absent_from_the_sheet_is_kept_and_every_lookup_falls_back()
    {
        // Must be set before Start, which picks the language. Japanese has no column, yet it stays
        // the current language while the texts come from English.
        Info.SystemLanguage = "ja";
        var local = Start(Configure());

        Assert.Equal(PlatformLanguage.Japanese, local.CurrentLanguage);
        Assert.Equal("Hello", local.GetText("#hello"));
        Assert.Equal(1, Count(LogLevel.Warning, "Japanese is not localized!"));
    }

    [Fact]
    public void The_module_is_ready_with_the_built_in_sheet_and_serves_the_value_texts()
    {
        var local = Start(Configure());

        // A further Init on a running module returns a resolved promise. The config has an empty
        // url, so no download takes place, and a warning says so.
        Assert.Equal(PromiseState.Resolved, local.Init().CurrentState);
        Assert.Same(local, AppLocalization.Current);
        Assert.Equal([PlatformLanguage.English, PlatformLanguage.German], local.GetAvailableLanguages());
        Assert.True(Logged(LogLevel.Warning, "Cannot download localization, invalid url"));

        local.Unload();
        Assert.NotSame(local, AppLocalization.Current);
    }

    [Fact]
    public void Without_a_built_in_sheet_the_error_is_logged_and_keys_stand_for_their_texts()
    {
        var local = Start(Configure(builtIn: null));

        Assert.Equal("#hello", local.GetText("#hello"));
        Assert.True(Logged(LogLevel.Error, "Cannot parse file from resources!"));
    }

    [Fact]
    public void An_accepted_download_is_written_to_the_cache_adds_new_keys_now_and_wins_at_the_next_start()
    {
        // The added #new row matters twice: it is the new key to look for, and it gives the sheet
        // seven lines against the built-in six, without which the cache would be passed over at
        // the next start.
        var network = Network(BuiltInSheet.Replace("Hallo", "Servus", StringComparison.Ordinal) + "#new\tNew\tNeu\n");
        var config = Configure(url: Url);

        var local = Start(config);

        Assert.Equal([(Url, 5)], network.Requests);
        Assert.Equal(PromiseState.Resolved, local.SheetDownload!.CurrentState);
        Assert.True(File.Exists(CachePath));
        Assert.False(File.Exists(CachePath + ".tmp"));
        // A key the running module lacks is added at once, but a changed text for a known key
        // waits: #hello stays "Hallo" until the next start.
        Assert.Equal("Neu", local.GetText("#new"));
        Assert.Equal("Hallo", local.GetText("#hello"));

        // With the download failing, the second start can get "Servus" only from the cache file.
        network.Failure = new InvalidOperationException("offline");
        var next = Start(config);
        Assert.Equal("Servus", next.GetText("#hello"));
        Assert.Equal("Neu", next.GetText("#new"));
    }

    /// <summary>
    /// All four bodies have more lines than the built-in sheet, so it is their content or size that
    /// gets them refused: a login page, a sheet without the English fallback column, a sheet with
    /// one of the five built-in keys, and one whose single cell already fills the length limit.
    /// </summary>
    public static TheoryData<string, string> RefusedDownloads => new()
    {
        { "<!DOCTYPE html>\n<html><head><title>Wi-Fi login</title></head>\n<body>Accept the terms</body>\n</html>\n\n\n\n\n", "no key column" },
        { BuiltInSheet.Replace("Key\tEnglish\tGerman", "Key\tGerman\tFrench", StringComparison.Ordinal) + "#x\tx\tx\n", "no key column" },
        { "Key\tEnglish\tGerman\n#hello\tHello\tHallo\n#x\tX\tX\n#y\tY\tY\n#z\tZ\tZ\n#w\tW\tW\n#v\tV\tV\n", "built-in keys" },
        { BuiltInSheet + "#big\t" + new string('x', LocalizationSheet.MaxDownloadLength) + "\n", "more than" },
    };

    [Theory]
    [MemberData(nameof(RefusedDownloads))]
    public void A_refused_download_keeps_the_cache_and_the_texts_in_use_with_one_warning(string body, string reason)
    {
        // The #old row makes this cache longer than the built-in sheet, so it is in use. "Moin"
        // below then shows that the refusal did not throw the module back to the built-in texts.
        var earlier = BuiltInSheet.Replace("Hallo", "Moin", StringComparison.Ordinal) + "#old\tOld\tAlt\n";
        File.WriteAllText(CachePath, earlier);
        Network(body);

        var local = Start(Configure(url: Url));

        Assert.Equal(PromiseState.Rejected, local.SheetDownload!.CurrentState);
        Assert.Equal(earlier, File.ReadAllText(CachePath));
        Assert.Equal("Moin", local.GetText("#hello"));
        Assert.Equal(1, Count(LogLevel.Warning, "The downloaded localization sheet is not used: "));
        Assert.True(Logged(LogLevel.Warning, reason));
    }

    /// <summary>The built-in sheet with a column that names no language: its parse reports one error.</summary>
    private const string SheetWithAStrayColumn = "Key\tEnglish\tKlingon\tGerman\n" + "#hello\tHello\tnuqneH\tHallo\n" + "#only_en\tOnly English\t\t\n";

    public static TheoryData<Extention, bool> ReadAheads => new()
    {
        // Read ahead for the config's separator: taken; for another separator: the module parses the sheet itself.
        { Extention.TSV, false },
        { Extention.CSV, false },
        // With a cache in use, the module's own parse runs as without a read-ahead.
        { Extention.TSV, true },
    };

    [Theory]
    [MemberData(nameof(ReadAheads))]
    public async Task A_sheet_read_ahead_gives_the_texts_keys_and_errors_of_the_modules_own_parse(Extention readAheadFor, bool cached)
    {
        var config = Configure(SheetWithAStrayColumn);
        if (cached)
        {
            // Four lines against the three of the built-in sheet, so the cache is taken.
            File.WriteAllText(CachePath, SheetWithAStrayColumn.Replace("Hallo", "Servus", StringComparison.Ordinal) + "#new\tNew\t\tNeu\n");
        }

        // This start has no read-ahead and sets the reference. Its errors are copied now, because
        // the log goes on to collect those of the second start.
        var own = Start(config);
        var ownErrors = Log.At(LogLevel.Error).Select(e => e.Text).ToList();

        LocalizationManager.ReadAhead(readAheadFor);
        // Waiting here makes sure the parse is finished when the module starts.
        await SheetReadAhead.Pending!;
        var ahead = Start(config);

        // The start clears the pending read-ahead even when its separator does not match and its
        // result goes unused.
        Assert.Null(SheetReadAhead.Pending);
        // Skipping the first start's errors leaves those of the second, which must be the same
        // texts in the same order.
        Assert.Equal(ownErrors, Log.At(LogLevel.Error).Skip(ownErrors.Count).Select(e => e.Text));
        Assert.Contains(ownErrors, e => e.Contains("Cannot parse language Klingon", StringComparison.Ordinal));
        foreach (var language in new[] { PlatformLanguage.English, PlatformLanguage.German, PlatformLanguage.French })
        {
            Assert.Equal(own.KeyCount(language), ahead.KeyCount(language));
        }

        Assert.Equal(own.GetText("#hello"), ahead.GetText("#hello"));
        Assert.Equal(cached ? "Servus" : "Hallo", ahead.GetText("#hello"));
        Assert.Equal(own.GetText("#only_en"), ahead.GetText("#only_en"));
    }

    [Fact]
    public async Task A_read_ahead_of_another_sheet_is_not_taken_and_a_read_ahead_serves_one_start_only()
    {
        var config = Configure();
        LocalizationManager.ReadAhead();
        await SheetReadAhead.Pending!;

        // The sheet changed after the read-ahead (a test registers its own): the module reads the one it finds.
        AssetStore.Current.RegisterBuiltIn(LocalizationManager.fileName, () => new TextAsset(LocalizationManager.fileName, SheetWithAStrayColumn));
        var local = Start(config);

        Assert.Equal(0, local.KeyCount(PlatformLanguage.French));
        // The replaced sheet has two English keys and the one read ahead has five, so the count
        // tells which was used.
        Assert.Equal(2, local.KeyCount(PlatformLanguage.English));
        Assert.Null(SheetReadAhead.Pending);

        // Nothing is pending any more, so this start parses the sheet itself.
        var again = Start(config);
        Assert.Equal(2, again.KeyCount(PlatformLanguage.English));
        Assert.Equal("Hallo", again.GetText("#hello"));
    }

    [Fact]
    public void A_failed_download_changes_nothing()
    {
        // The body is never delivered, because the failure takes precedence.
        var network = Network("unused");
        network.Failure = new InvalidOperationException("Request timeout");

        var local = Start(Configure(url: Url));

        Assert.Equal(PromiseState.Rejected, local.SheetDownload!.CurrentState);
        Assert.False(File.Exists(CachePath));
        Assert.Equal("Hallo", local.GetText("#hello"));
    }

    [Fact]
    public void A_cache_is_used_only_with_more_lines_than_the_built_in_sheet_and_only_when_it_passes_the_checks()
    {
        var config = Configure();
        // Six lines, as many as the built-in sheet: a tie goes to the built-in one, even though
        // the texts differ.
        File.WriteAllText(CachePath, BuiltInSheet.Replace("Hallo", "Servus", StringComparison.Ordinal));
        Assert.Equal("Hallo", Start(config).GetText("#hello"));

        // The blank lines let this page pass the line count, so it is the content check that
        // rejects it, with a warning.
        File.WriteAllText(CachePath, "<html>\n<body>portal</body>\n\n\n\n\n\n\n\n</html>\n");
        Assert.Equal("Hallo", Start(config).GetText("#hello"));
        Assert.True(Logged(LogLevel.Warning, "The cached localization sheet is not used"));

        // One more row makes seven lines and a valid sheet, so the cache wins.
        File.WriteAllText(CachePath, BuiltInSheet.Replace("Hallo", "Servus", StringComparison.Ordinal) + "#more\tMore\tMehr\r\n");
        Assert.Equal("Servus", Start(config).GetText("#hello"));
    }

    [Fact]
    public void Downloaded_texts_reach_lookups_with_links_escaped()
    {
        Network(BuiltInSheet + "#link\t<link=https://evil.example>Tap</link>\t<b>Los</b>\n");

        var local = Start(Configure(url: Url));

        Assert.Equal("<b>Los</b>", local.GetText("#link"));
        local.SetLanguage(PlatformLanguage.English);
        // Escaping replaces the opening < of a tag that is not allowed and leaves its > as it is.
        // The bold tag in the German text is kept.
        Assert.Equal("&lt;link=https://evil.example>Tap&lt;/link>", local.GetText("#link"));
    }

    private FakeNetwork Network(string body)
    {
        var network = new FakeNetwork { Body = body };
        // Call this before Start, which looks for the network among the app's ready modules. The
        // fake is returned so that a test can set its failure or read its requests later.
        App.ReadyModules[new ModuleLink("Fake", "Network")] = network;
        return network;
    }
}
