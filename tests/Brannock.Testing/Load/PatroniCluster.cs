using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;

namespace Brannock.Load;

/// <summary>
/// A replicated PostgreSQL of its own, as the documented deployment runs it but on loopback ports of one machine:
/// three etcd members, and three PostgreSQL members each kept by a Patroni agent, with synchronous replication to
/// one standby. Everything lives in a temporary folder (on a memory file system where there is one, so that a busy
/// disk cannot stall the consensus and demote a healthy primary), deleted at the end. It needs the distribution's
/// packages (apt-get install -y etcd-server patroni postgresql). Run as root, the agents and their servers run as the
/// postgres account, since PostgreSQL refuses to run as root.
/// </summary>
public sealed class PatroniCluster : IAsyncDisposable
{
    public const int Size = 3;

    private const string Scope = "brannock";

    private readonly string _folder;
    private readonly int[] _etcdClientPorts;
    private readonly int[] _restPorts;
    private readonly int[] _postgresPorts;
    private readonly List<Process> _etcd = [];
    private readonly Process?[] _agents = new Process?[Size];
    private readonly string _password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
    private readonly List<StreamWriter> _logs = [];
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(2) };

    private PatroniCluster(string folder, string logFolder)
    {
        _folder = folder;
        LogFolder = logFolder;
        var ports = FreePorts(4 * Size);
        _etcdClientPorts = ports[..Size];
        EtcdPeerPorts = ports[Size..(2 * Size)];
        _restPorts = ports[(2 * Size)..(3 * Size)];
        _postgresPorts = ports[(3 * Size)..(4 * Size)];
    }

    /// <summary>Where the etcd members' and the agents' logs (with their servers') are, one file each; kept after the cluster is gone.</summary>
    public string LogFolder { get; }

    /// <summary>
    /// The service nodes' connection string: every member, the primary wherever it is now, and a member found to be
    /// a standby looked at again a second later, so a new primary is found soon after its promotion.
    /// </summary>
    public string ConnectionString => new NpgsqlConnectionStringBuilder
    {
        Host = string.Join(',', _postgresPorts.Select(static p => "127.0.0.1:" + p.ToString(CultureInfo.InvariantCulture))),
        Username = "postgres",
        Password = _password,
        Database = "postgres",
        TargetSessionAttributes = "primary",
        HostRecheckSeconds = 1,
        Timeout = 3,
    }.ToString();

    private int[] EtcdPeerPorts { get; }

    private static bool AsPostgresUser => Environment.UserName == "root";

    /// <summary>Whether the packages are installed: etcd, Patroni and PostgreSQL's server binaries.</summary>
    public static bool IsInstalled => FindProgram("etcd") != null && FindProgram("patroni") != null && ThrowawayPostgres.FindBin() != null;

    /// <summary>Starts the consensus, then the three members, and waits (at most two minutes) until one is the primary and one its synchronous standby.</summary>
    public static async Task<PatroniCluster> StartAsync(string logFolder, TextWriter? progress = null)
    {
        if (!IsInstalled)
        {
            throw new InvalidOperationException("etcd, Patroni or PostgreSQL is not installed: apt-get install -y etcd-server patroni postgresql.");
        }

        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var folder = Path.Combine(root, "brannock-patroni-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(logFolder);
        var cluster = new PatroniCluster(folder, logFolder);
        try
        {
            cluster.StartEtcd();
            for (var i = 0; i < Size; i++)
            {
                await cluster.StartMemberAsync(i);
            }

            progress?.WriteLine($"  replicated PostgreSQL: etcd on {string.Join(',', cluster._etcdClientPorts)}, members on {string.Join(',', cluster._postgresPorts)}, in {folder}");
            await cluster.WaitHealthyAsync(TimeSpan.FromMinutes(2));
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>Waits until one member is the primary, one its synchronous standby, and every member runs.</summary>
    public async Task WaitHealthyAsync(TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (true)
        {
            var members = await MembersAsync();
            if (members.Count == Size && members.All(static m => m.Running) && members.Count(static m => m.Role == "leader") == 1 && members.Any(static m => m.Role == "sync_standby"))
            {
                return;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"The replicated PostgreSQL did not become healthy: {string.Join(", ", members.Select(static m => $"{m.Name} {m.Role} {m.State}"))}; logs in {_folder}");
            }

            await Task.Delay(250);
        }
    }

    /// <summary>The members as the agents report them (name, role: leader, sync_standby or replica, and state).</summary>
    public async Task<IReadOnlyList<(string Name, string Role, string State, bool Running)>> MembersAsync()
    {
        foreach (var port in _restPorts)
        {
            try
            {
                var cluster = await _http.GetFromJsonAsync<JsonElement>(new Uri($"http://127.0.0.1:{port}/cluster"));
                return cluster.GetProperty("members").EnumerateArray().Select(static m =>
                {
                    var state = m.TryGetProperty("state", out var s) ? s.GetString() ?? string.Empty : string.Empty;
                    return (m.GetProperty("name").GetString() ?? string.Empty, m.GetProperty("role").GetString() ?? string.Empty, state, state is "running" or "streaming");
                }).ToList();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException)
            {
                // That agent is down; ask the next.
            }
        }

        return [];
    }

    /// <summary>The member that holds the role now (leader, sync_standby), as an index; -1 when none does.</summary>
    public async Task<int> MemberInRoleAsync(string role)
    {
        var holder = (await MembersAsync()).FirstOrDefault(m => m.Role == role).Name;
        return holder is { Length: > 1 } ? int.Parse(holder[1..], CultureInfo.InvariantCulture) : -1;
    }

    /// <summary>The member's PostgreSQL port, to tell which one answered.</summary>
    public int PortOf(int member) => _postgresPorts[member];

    /// <summary>Ends the member's PostgreSQL server at once (SIGKILL of the postmaster), as a crash does; its agent lives on.</summary>
    public void KillPostmaster(int member)
    {
        var pidFile = Path.Combine(DataFolder(member), "postmaster.pid");
        var pid = int.Parse(File.ReadLines(pidFile).First(), CultureInfo.InvariantCulture);
        using var postmaster = Process.GetProcessById(pid);
        postmaster.Kill();
    }

    /// <summary>
    /// Ends the member's agent and server at once, as losing its machine does: every process of both (the server is
    /// not among the agent's descendants, since the agent starts it detached) is found first and then sent SIGKILL,
    /// one right after the other, so neither can notice the other's end and nothing is left half-stopped.
    /// </summary>
    public void KillMember(int member)
    {
        var roots = new List<int>();
        if (_agents[member] is { } agent)
        {
            roots.Add(agent.Id);
        }

        var pidFile = Path.Combine(DataFolder(member), "postmaster.pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), CultureInfo.InvariantCulture, out var postmaster))
        {
            roots.Add(postmaster);
        }

        foreach (var pid in WithDescendants(roots))
        {
            try
            {
                using var process = Process.GetProcessById(pid);
                process.Kill();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
        }

        if (_agents[member] is { } ended)
        {
            // Not the wait without a limit: that one also waits for the end of the output, which a process the agent
            // started may still hold open.
            ended.WaitForExit(TimeSpan.FromSeconds(10));
            ended.Dispose();
            _agents[member] = null;
        }
    }

    /// <summary>Starts a member's agent again (on its data folder, which it rewinds or rebuilds as it needs).</summary>
    public Task RestartMemberAsync(int member) => StartMemberAsync(member);

    /// <summary>
    /// Writes one row through the multi-host connection string with a new connection each try (a pooled one may be
    /// to the server that went away), until a write succeeds; answers the member port that took it, and why the
    /// last try before it failed.
    /// </summary>
    public static async Task<(int Port, string? LastFailure)> FirstWriteAsync(string connectionString, CancellationToken cancellation = default)
    {
        var probe = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false, Timeout = 1, CommandTimeout = 2 }.ToString();
        string? failure = null;
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            try
            {
                await using var connection = new NpgsqlConnection(probe);
                await connection.OpenAsync(cancellation);
                await using var command = new NpgsqlCommand(
                    "CREATE TABLE IF NOT EXISTS failover_probe (id INTEGER PRIMARY KEY, at BIGINT NOT NULL); "
                    + "INSERT INTO failover_probe (id, at) VALUES (1, 0) ON CONFLICT (id) DO UPDATE SET at = failover_probe.at + 1; SELECT inet_server_port()",
                    connection);
                return (Convert.ToInt32(await command.ExecuteScalarAsync(cancellation), CultureInfo.InvariantCulture), failure);
            }
            catch (NpgsqlException e)
            {
                failure = e.Message + (e.InnerException is { } inner ? " (" + inner.Message + ")" : string.Empty);
                await Task.Delay(50, cancellation);
            }
        }
    }

    public ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        for (var i = 0; i < Size; i++)
        {
            KillMember(i);
        }

        foreach (var etcd in _etcd)
        {
            if (!etcd.HasExited)
            {
                etcd.Kill(entireProcessTree: true);
                etcd.WaitForExit(TimeSpan.FromSeconds(10));
            }

            etcd.Dispose();
        }

        _http.Dispose();
        foreach (var log in _logs)
        {
            lock (log)
            {
                log.Dispose();
            }
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A server still closing its files; the folder is temporary.
        }

        return ValueTask.CompletedTask;
    }

    private string DataFolder(int member) => Path.Combine(_folder, "m" + member.ToString(CultureInfo.InvariantCulture), "data");

    private void StartEtcd()
    {
        var peers = string.Join(',', Enumerable.Range(0, Size).Select(i => $"e{i}=http://127.0.0.1:{EtcdPeerPorts[i]}"));
        for (var i = 0; i < Size; i++)
        {
            _etcd.Add(Spawn(
                FindProgram("etcd")!,
                Path.Combine(LogFolder, $"etcd{i}.log"),
                "--name", $"e{i}",
                "--data-dir", Path.Combine(_folder, $"etcd{i}"),
                "--listen-client-urls", $"http://127.0.0.1:{_etcdClientPorts[i]}",
                "--advertise-client-urls", $"http://127.0.0.1:{_etcdClientPorts[i]}",
                "--listen-peer-urls", $"http://127.0.0.1:{EtcdPeerPorts[i]}",
                "--initial-advertise-peer-urls", $"http://127.0.0.1:{EtcdPeerPorts[i]}",
                "--initial-cluster", peers,
                "--initial-cluster-token", Path.GetFileName(_folder),
                "--initial-cluster-state", "new"));
        }
    }

    private async Task StartMemberAsync(int member)
    {
        var home = Path.Combine(_folder, "m" + member.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(home);
        var config = Path.Combine(home, "patroni.yml");
        await File.WriteAllTextAsync(config, MemberConfig(member, home));
        if (AsPostgresUser)
        {
            await ThrowawayPostgres.RunAsync("chown", "-R", "postgres", home);
        }

        if (!OperatingSystem.IsWindows())
        {
            // It holds the members' passwords.
            File.SetUnixFileMode(config, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        var patroni = FindProgram("patroni")!;
        var log = Path.Combine(LogFolder, $"patroni-m{member}.log");
        _agents[member] = AsPostgresUser ? Spawn("runuser", log, "-u", "postgres", "--", patroni, config) : Spawn(patroni, log, config);
    }

    /// <summary>
    /// One member's agent configuration. The timings are tighter than the packaged defaults (a 10 s leader lease
    /// renewed every second), so a lost primary is replaced within seconds; a crashed primary is failed over at once
    /// rather than restarted in place; and no commit is acknowledged before one standby has it.
    /// </summary>
    private string MemberConfig(int member, string home)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $$"""
            scope: {{Scope}}
            namespace: /service/
            name: m{{member}}
            restapi:
              listen: 127.0.0.1:{{_restPorts[member]}}
              connect_address: 127.0.0.1:{{_restPorts[member]}}
            etcd3:
              hosts: {{string.Join(',', _etcdClientPorts.Select(static p => "127.0.0.1:" + p.ToString(CultureInfo.InvariantCulture)))}}
            bootstrap:
              dcs:
                ttl: 10
                loop_wait: 1
                retry_timeout: 4
                maximum_lag_on_failover: 1048576
                master_start_timeout: 0
                synchronous_mode: true
                synchronous_node_count: 1
                postgresql:
                  use_pg_rewind: true
                  use_slots: true
                  parameters:
                    max_connections: 400
                    wal_log_hints: "on"
                    fsync: "off"
              initdb:
              - encoding: UTF8
              - data-checksums
              pg_hba:
              - local all all trust
              - host replication replicator 127.0.0.1/32 scram-sha-256
              - host all all 127.0.0.1/32 scram-sha-256
            postgresql:
              listen: 127.0.0.1:{{_postgresPorts[member]}}
              connect_address: 127.0.0.1:{{_postgresPorts[member]}}
              data_dir: {{Path.Combine(home, "data")}}
              bin_dir: {{ThrowawayPostgres.FindBin()}}
              pgpass: {{Path.Combine(home, "pgpass")}}
              authentication:
                replication:
                  username: replicator
                  password: {{_password}}
                superuser:
                  username: postgres
                  password: {{_password}}
              parameters:
                unix_socket_directories: {{home}}
            """);
    }

    private Process Spawn(string program, string logFile, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var log = new StreamWriter(logFile, append: true) { AutoFlush = true };
        var process = Process.Start(start) ?? throw new InvalidOperationException("Cannot start " + program);
        process.OutputDataReceived += (_, e) => ServiceNode.Write(log, e.Data);
        process.ErrorDataReceived += (_, e) => ServiceNode.Write(log, e.Data);
        _logs.Add(log);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The processes and all their descendants, from one reading of the process table.</summary>
    private static List<int> WithDescendants(IReadOnlyList<int> roots)
    {
        var children = new Dictionary<int, List<int>>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                // "pid (name) state ppid ...": the name may hold spaces, so the fields are counted after its ")".
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var parent = int.Parse(fields[1], CultureInfo.InvariantCulture);
                (children.TryGetValue(parent, out var list) ? list : children[parent] = []).Add(pid);
            }
            catch (IOException)
            {
                // The process ended while the table was read.
            }
        }

        var found = new List<int>();
        var next = new Queue<int>(roots);
        while (next.TryDequeue(out var pid))
        {
            if (!found.Contains(pid))
            {
                found.Add(pid);
                foreach (var child in children.GetValueOrDefault(pid) ?? [])
                {
                    next.Enqueue(child);
                }
            }
        }

        return found;
    }

    /// <summary>Ports the system hands out now, all held until every one is known, so none is handed out twice.</summary>
    private static int[] FreePorts(int count)
    {
        var listeners = Enumerable.Range(0, count).Select(static _ =>
        {
            var socket = new TcpListener(System.Net.IPAddress.Loopback, 0);
            socket.Start();
            return socket;
        }).ToList();
        var ports = listeners.Select(static l => ((System.Net.IPEndPoint)l.LocalEndpoint).Port).ToArray();
        foreach (var listener in listeners)
        {
            listener.Stop();
        }

        return ports;
    }

    private static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
