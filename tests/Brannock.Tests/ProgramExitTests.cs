/*
 * Starts the built program as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. Each test gets its own temporary data folder, made with the test
 * object and deleted in Dispose. A test first prepares an obstacle or sends a signal, then waits
 * for the exit, and only then reads the preferences or the log.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Tests;

/// <summary>How the built program ends when the system, the disk or another instance gets in its way.</summary>
[Collection("Host")]
public sealed class ProgramExitTests : IDisposable
{
    /// <summary>
    /// Upper limit for each wait on the process, so a game that hangs fails its test instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("brannock-exit-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_to_the_running_game_quits_it_with_a_save_and_exit_code_0(string signal)
    {
        // The run is far longer than the test needs, so that the signal ends it and not the frame
        // limit.
        using var game = DesktopProgram.Start("--headless", "--seconds", "100000", "--data-dir", _folder);
        // The signal may only be sent once the start-up report is out; earlier there might be no
        // started game to save.
        Assert.True(game.WaitFor(StartupReport.Prefix, _patience), game.Output);
        // With no file before the signal, the save read below can only come from the quit.
        Assert.False(File.Exists(PreferencesPath), "nothing is saved before the quit");

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(_patience));
        Assert.Contains($"Received SIG{signal}; quitting and saving.", game.Output, StringComparison.Ordinal);
        // The save is stored compressed under the default id, so it is unpacked before its
        // opening, with the version, is compared.
        var stored = new PreferenceFile(PreferencesPath).GetString(SaveStorageManager.DEFAULT_SAVE_ID);
        Assert.StartsWith("{\"version\":1,", Json.Decompress(stored!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_says_so_and_exits()
    {
        // The test process plays the first instance by holding the lock itself, and keeps it until
        // the method ends.
        using var held = DataFolderLock.TryAcquire(_folder);
        using var game = DesktopProgram.Start("--headless", "--seconds", "1", "--data-dir", _folder);

        Assert.Equal(1, game.WaitForExit(_patience));
        Assert.Contains("another Brannock is already running on the data folder", game.Output, StringComparison.Ordinal);
        // The second instance must give up before it opens the log, which would belong to the
        // first.
        Assert.False(File.Exists(Path.Combine(_folder, "Logs", "brannock.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_ends_with_one_line_and_exit_code_1()
    {
        // A plain file stands where the parent folder should be, so no folder can be created
        // beneath it.
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, string.Empty);
        using var game = DesktopProgram.Start("--headless", "--seconds", "1", "--data-dir", Path.Combine(file, "data"));

        Assert.Equal(1, game.WaitForExit(_patience));
        // Single also rules out a stack trace or any further message next to the reason.
        var line = Assert.Single(game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Brannock: the data folder", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_quit_whose_save_cannot_be_written_exits_with_code_1()
    {
        // A folder where the save's temporary file belongs: every write of the preferences fails. The run is long
        // enough for the game to start (after the login, which takes real time) and have a save to write.
        Directory.CreateDirectory(PreferencesPath + ".tmp");
        using var game = DesktopProgram.Start("--headless", "--seconds", "120", "--data-dir", _folder);

        Assert.Equal(1, game.WaitForExit(_patience));
        Assert.Contains("The last save could not be written", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Standard_output_on_a_full_device_does_not_stop_the_game_or_its_save()
    {
        // Writes to this device fail as if the disk were full. Where the system has no such
        // device, the test returns without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        // Headless frames outrun real time, while the login and the game's start that follows it take real time: the
        // run lasts long enough in frames for start-up to settle even when the embedded backend is slow to answer.
        using var game = DesktopProgram.StartInShell(
            $"exec '{DesktopProgram.Dotnet}' '{DesktopProgram.Dll}' --headless --seconds 120 --data-dir '{_folder}' > /dev/full");

        Assert.Equal(0, game.WaitForExit(_patience));
        Assert.NotNull(new PreferenceFile(PreferencesPath).GetString(SaveStorageManager.DEFAULT_SAVE_ID));
        // Standard output cannot report its own failure, so the message has to be in the log file.
        Assert.Contains("The log output standard output failed", File.ReadAllText(Path.Combine(_folder, "Logs", "brannock.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_that_cannot_open_ends_with_its_reason_and_exit_code_1_once_what_was_made_beside_it_is_closed()
    {
        // The backend, the store and the device's files are made on a worker while the window opens: a window that
        // fails first must neither hide its reason behind theirs nor leave them running.
        using var game = DesktopProgram.StartInShell(
            $"exec env -u DISPLAY '{DesktopProgram.Dotnet}' '{DesktopProgram.Dll}' --frames 5 --data-dir '{_folder}'");

        // The run is not headless and has no DISPLAY variable, so opening the window fails and
        // must end the program.
        Assert.Equal(1, game.WaitForExit(_patience));
        var errors = game.Output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("EXCPT", StringComparison.Ordinal));
        Assert.Contains("The window cannot open: there is no display", Assert.Single(errors), StringComparison.Ordinal);
        // The backend's folder shows that the work beside the window had really begun when the
        // window failed.
        Assert.True(Directory.Exists(Path.Combine(_folder, "backend")), game.Output);
    }

    [Theory]
    [InlineData("Logs", true, "The log file")]
    [InlineData("backend/backend.db", false, "The game backend could not start; playing offline: The game backend's file")]
    [InlineData("content-cache", true, "The download cache")]
    [InlineData("startup.jitprofile", false, "The start-up profile")]
    [InlineData("brannock.lock", false, "Brannock: the lock file in the data folder")]
    public void A_link_in_the_data_folder_is_refused_with_one_line_and_nothing_is_written_through_it(string entry, bool folder, string refusal)
    {
        var outside = Directory.CreateTempSubdirectory("brannock-outside-").FullName;
        try
        {
            var link = Path.Combine(_folder, entry);
            // An entry such as backend/backend.db needs its parent folder before the link can be
            // placed in it.
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            // A folder entry links to the outside folder itself, a file entry to an empty file of
            // the same name inside it.
            var target = folder ? outside : Path.Combine(outside, Path.GetFileName(entry));
            if (folder)
            {
                Directory.CreateSymbolicLink(link, target);
            }
            else
            {
                File.WriteAllBytes(target, []);
                File.CreateSymbolicLink(link, target);
            }

            using var game = DesktopProgram.Start("--headless", "--seconds", "120", "--data-dir", _folder);

            // The refusal costs the game only that one file or folder: it still runs to its end,
            // exits with 0 and writes its save.
            Assert.Equal(0, game.WaitForExit(_patience));
            var refused = Assert.Single(game.Output.Split('\n'), l => l.Contains("is a symbolic link", StringComparison.Ordinal));
            Assert.Contains(refusal, refused, StringComparison.Ordinal);
            // What the outside folder may hold afterwards: nothing for a folder link, and for a
            // file link only the target, still with length 0.
            string[] untouched = folder ? [] : [target];
            Assert.Equal(untouched, Directory.GetFileSystemEntries(outside));
            Assert.All(untouched, f => Assert.Equal(0, new FileInfo(f).Length));
            Assert.NotNull(new PreferenceFile(PreferencesPath).GetString(SaveStorageManager.DEFAULT_SAVE_ID));
        }
        finally
        {
            // Dispose removes only the data folder, so the outside one is deleted here, even when
            // an assertion fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    private string PreferencesPath => Path.Combine(_folder, PreferenceFile.DefaultFileName);
}
