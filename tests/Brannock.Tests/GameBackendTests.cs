/*
 * Checks logging in and the first cloud lookups of the shipped game against a live backend in the
 * same process. The base class starts the service and drives frames while replies are out; the
 * tests boot through it, then judge by the log, the profile and the service's own database. The
 * service keeps running across a restart, while the host and client are made anew.
 */
using Backend;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Brannock.Tests;

/// <summary>The shipped game over a game backend in the test's process, on a loopback port, as the desktop program runs it.</summary>
[Collection("Host")]
public sealed class GameBackendTests : GameServiceTest
{
    [Fact]
    public void The_game_logs_in_at_start_and_after_a_restart_finds_the_same_account()
    {
        var first = BootAndLogIn();
        Assert.True(first.Connected.Value);
        // Read before the restart, which drops the first run's objects.
        var playerId = first.Profile!.Id;
        Host.RequestQuit();
        Host.Step(1f / 60f);

        Restart();
        var second = BootAndLogIn();

        Assert.NotNull(playerId);
        Assert.Equal(playerId, second.Profile!.Id);
        Assert.True(second.Connected.Value);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        // A single row shows that the second login did not create another player, which equal ids
        // alone would not prove.
        Assert.Equal(1, CountPlayers());
    }

    [Fact]
    public void A_first_start_on_a_new_account_says_in_plain_words_that_there_is_no_cloud_save_and_no_content_yet()
    {
        BootAndLogIn();
        Drive(() => Log.Contains(LogLevel.Info, "No cloud save yet") && Log.Contains(LogLevel.Info, "No content to update"));

        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
        Assert.DoesNotContain(Log.Entries, static e => e.Text.Contains("Exception", StringComparison.Ordinal)
            || e.Text.Contains("ContentNotFound", StringComparison.Ordinal) || e.Text.Contains("Cannot get data", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts rows straight in the service's SQLite file under the test's folder. SQLite gives the
    /// count as a 64-bit integer, hence the conversion.
    /// </summary>
    private int CountPlayers()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Folder, "backend", BackendStores.DatabaseFileName));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM players";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
