using System.Diagnostics;
using Npgsql;

namespace Brannock.Load;

/// <summary>
/// A PostgreSQL server of its own in a temporary folder, reached over a Unix socket in that folder (so no port can
/// collide with another server's), stopped and deleted at the end;
/// it can be stopped and started again in between, as an operator restarting the database would. It needs the
/// distribution's server binaries (apt-get install -y postgresql). Run as root, the server runs as the postgres
/// account, since it refuses to run as root.
/// </summary>
public sealed class ThrowawayPostgres : IAsyncDisposable
{
    private readonly string _folder;
    private readonly string _pgCtl;
    private readonly bool _asPostgresUser;

    private ThrowawayPostgres(string folder, string pgCtl, bool asPostgresUser)
    {
        _folder = folder;
        _pgCtl = pgCtl;
        _asPostgresUser = asPostgresUser;
        ConnectionString = $"Host={folder};Port={SocketPort};Username=backend;Database=postgres;Pooling=true";
    }

    /// <summary>Only names the socket file in the cluster's own folder.</summary>
    private const int SocketPort = 5432;

    /// <summary>The server's maintenance database; <see cref="NewDatabaseAsync"/> makes one per use.</summary>
    public string ConnectionString { get; }

    /// <summary>The server's own log, kept until the cluster is disposed.</summary>
    public string LogFile => Path.Combine(_folder, "log");

    private string Data => Path.Combine(_folder, "data");

    public static async Task<ThrowawayPostgres> StartAsync()
    {
        var bin = FindBin() ?? throw new InvalidOperationException("PostgreSQL is not installed: install it (apt-get install -y postgresql).");
        var folder = Directory.CreateTempSubdirectory("backend-pg-").FullName;
        var asPostgresUser = Environment.UserName == "root";
        if (asPostgresUser)
        {
            await RunAsync("chown", "postgres", folder);
        }

        var cluster = new ThrowawayPostgres(folder, Path.Combine(bin, "pg_ctl"), asPostgresUser);
        await cluster.RunAs(Path.Combine(bin, "initdb"), "-D", cluster.Data, "-A", "trust", "-U", "backend", "-E", "UTF8", "--no-sync");
        await cluster.StartServerAsync();
        return cluster;
    }

    /// <summary>A new empty database on the server.</summary>
    public static async Task<string> NewDatabaseAsync(string serverConnection)
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(serverConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("CREATE DATABASE " + name, connection);
            await command.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(serverConnection) { Database = name }.ToString();
    }

    public Task<string> NewDatabaseAsync() => NewDatabaseAsync(ConnectionString);

    /// <summary>Stops the server at once ("fast": open sessions are ended), as a database restart does.</summary>
    public Task StopServerAsync() => RunAs(_pgCtl, "-D", Data, "-m", "fast", "-w", "stop");

    public Task StartServerAsync() =>
        RunAs(_pgCtl, "-D", Data, "-w", "-l", LogFile, "-o", $"-F -k {_folder} -p {SocketPort} -c listen_addresses='' -c max_connections=300", "start");

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            await RunAs(_pgCtl, "-D", Data, "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
            // Already stopped.
        }

        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The newest installed server's binaries; none when no server is installed.</summary>
    internal static string? FindBin()
    {
        var roots = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(static d => d, StringComparer.Ordinal).Select(static d => Path.Combine(d, "bin"))
            : [];
        return roots.FirstOrDefault(static d => File.Exists(Path.Combine(d, "initdb")));
    }

    private Task RunAs(string program, params string[] arguments) =>
        _asPostgresUser ? RunAsync("runuser", ["-u", "postgres", "--", program, .. arguments]) : RunAsync(program, arguments);

    /// <summary>Runs a program to its end; one that fails throws with what it printed.</summary>
    internal static async Task RunAsync(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {await errors}{await output}");
        }
    }
}
