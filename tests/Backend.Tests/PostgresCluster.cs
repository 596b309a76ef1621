using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Backend.Tests;

/// <summary>
/// A PostgreSQL server for the provider's tests: the one named by BACKEND_TEST_POSTGRES (CI starts a throwaway
/// cluster and names it), else a throwaway cluster of its own in a temporary folder, stopped and deleted at the end.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    public const string Variable = "BACKEND_TEST_POSTGRES";

    private string? _folder;
    private string? _pgCtl;
    private bool _asPostgresUser;

    public string ConnectionString { get; private set; } = string.Empty;

    public async Task InitializeAsync()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            ConnectionString = given;
            return;
        }

        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed: install it (apt-get install -y postgresql) or set " + Variable + " to a server's connection string.");
        _pgCtl = Path.Combine(bin, "pg_ctl");
        _folder = Directory.CreateTempSubdirectory("backend-pg-").FullName;
        _asPostgresUser = Environment.UserName == "root";
        if (_asPostgresUser)
        {
            // The server refuses to run as root; the distribution's own account owns the throwaway cluster.
            await RunAsync("chown", "postgres", _folder);
        }

        var data = Path.Combine(_folder, "data");
        var port = FreePort();
        await RunAs(Path.Combine(bin, "initdb"), "-D", data, "-A", "trust", "-U", "backend", "-E", "UTF8", "--no-sync");
        await RunAs(_pgCtl, "-D", data, "-w", "-l", Path.Combine(_folder, "log"), "-o", $"-F -k {_folder} -p {port} -c listen_addresses=127.0.0.1", "start");
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=backend;Database=postgres;Pooling=true";
    }

    /// <summary>A new empty database on the server, for one test.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(ConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("CREATE DATABASE " + name, connection);
            await command.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ToString();
    }

    public async Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        if (_folder == null || _pgCtl == null)
        {
            return;
        }

        await RunAs(_pgCtl, "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        Directory.Delete(_folder, recursive: true);
    }

    private static string? FindBin()
    {
        var roots = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(static d => d, StringComparer.Ordinal).Select(static d => Path.Combine(d, "bin"))
            : [];
        return roots.FirstOrDefault(static d => File.Exists(Path.Combine(d, "initdb")));
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private Task RunAs(string program, params string[] arguments) =>
        _asPostgresUser ? RunAsync("runuser", ["-u", "postgres", "--", program, .. arguments]) : RunAsync(program, arguments);

    private static async Task RunAsync(string program, params string[] arguments)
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

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
