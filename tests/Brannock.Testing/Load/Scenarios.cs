using Backend;

namespace Brannock.Load;

/// <summary>
/// The runs the load tool knows: one node on SQLite; two nodes over one PostgreSQL database; the same with one node
/// killed halfway; the same with the database restarted a third of the way in; and two nodes over a replicated
/// PostgreSQL (<see cref="PatroniCluster"/>) whose primary crashes, or whose synchronous standby's machine is lost, a
/// third of the way in. Nodes run as their own processes.
/// </summary>
public static class Scenarios
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string KillNode = "kill-node";
    public const string RestartPostgres = "restart-postgres";
    public const string Failover = "failover";
    public const string LoseStandby = "lose-standby";

    /// <summary>The runs on one PostgreSQL server (or none).</summary>
    public static readonly IReadOnlyList<string> Plain = [Sqlite, Postgres, KillNode, RestartPostgres];

    /// <summary>The runs on a replicated PostgreSQL, which needs etcd and Patroni besides.</summary>
    public static readonly IReadOnlyList<string> Replicated = [Failover, LoseStandby];

    public static readonly IReadOnlyList<string> All = [.. Plain, .. Replicated];

    /// <summary>How long a replicated run waits for a write to succeed after it took a member away, before it counts the database as lost.</summary>
    public static readonly TimeSpan RecoveryLimit = TimeSpan.FromSeconds(60);

    /// <summary>How long the database stays down in <see cref="RestartPostgres"/>.</summary>
    public static readonly TimeSpan DatabaseGap = TimeSpan.FromSeconds(3);

    /// <summary>The quest every player claims, as the service reads its definitions from title data.</summary>
    private const string Definitions = """
        { "quests": [ { "id": "mine", "targetAmount": 10, "repeatable": false, "reward": 5 } ], "achievements": [] }
        """;

    /// <summary>
    /// Runs one scenario on a new database. The PostgreSQL runs need a server: <paramref name="postgresServer"/>
    /// (a connection string), or else <paramref name="cluster"/>, which <see cref="RestartPostgres"/> needs in any
    /// case, since it restarts it; the <see cref="Replicated"/> runs need <paramref name="replicated"/>.
    /// <paramref name="work"/> holds the SQLite file and the nodes' logs.
    /// </summary>
    public static async Task<LoadReport> RunAsync(
        string scenario, LoadOptions shape, string? postgresServer, ThrowawayPostgres? cluster, string work, TextWriter? progress = null, bool warmUp = true, PatroniCluster? replicated = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Directory.CreateDirectory(work);
        var onPostgres = scenario != Sqlite;
        var onReplicated = Replicated.Contains(scenario);
        var server = onReplicated ? replicated?.ConnectionString : scenario == RestartPostgres ? cluster?.ConnectionString : postgresServer ?? cluster?.ConnectionString;
        if (onPostgres && server == null)
        {
            throw new ArgumentException(
                "This run needs a " + (onReplicated ? "replicated PostgreSQL." : "PostgreSQL server" + (scenario == RestartPostgres ? " of its own, which it restarts." : ".")),
                onReplicated ? nameof(replicated) : nameof(cluster));
        }

        if (onReplicated)
        {
            await replicated!.WaitHealthyAsync(TimeSpan.FromMinutes(2));
        }

        var store = new BackendOptions { DataFolder = Path.Combine(work, scenario + "-data"), PostgresConnection = onPostgres ? await ThrowawayPostgres.NewDatabaseAsync(server!) : null };
        await PrepareAsync(store, shape.Title);
        var nodes = new List<ServiceNode>();
        var outage = new Outage();
        try
        {
            for (var i = 0; i < (onPostgres ? 2 : 1); i++)
            {
                nodes.Add(await ServiceNode.StartAsync(store.DataFolder, store.PostgresConnection, Path.Combine(work, $"{scenario}-node{i}.log"), PlayerLimits(shape)));
            }

            // A short run first, not counted, so the figures are of warm nodes and not of their first compilations.
            if (warmUp)
            {
                await new LoadRun(new LoadOptions { Players = 10 * nodes.Count, Duration = TimeSpan.FromSeconds(2), SaveInterval = TimeSpan.FromMilliseconds(200), Title = shape.Title, Nodes = nodes.Select(static n => n.Address).ToList() })
                    .RunAsync("warm-up");
            }

            var disruptions = scenario switch
            {
                KillNode => [new Disruption("node 1 killed", shape.Duration / 2, () => Task.Run(nodes[0].Kill))],
                RestartPostgres =>
                [
                    new Disruption($"PostgreSQL stopped for {DatabaseGap.TotalSeconds:0} s and started again", shape.Duration / 3, async () =>
                    {
                        await cluster!.StopServerAsync();
                        await Task.Delay(DatabaseGap);
                        await cluster.StartServerAsync();
                    }),
                ],
                Failover =>
                [
                    new Disruption("the primary's PostgreSQL killed (SIGKILL of its postmaster), until a write succeeds on the new primary", shape.Duration / 3, () =>
                        TakeAwayAsync(replicated!, "leader", store.PostgresConnection!, outage, progress)),
                ],
                LoseStandby =>
                [
                    new Disruption("the synchronous standby's machine lost (its agent and server killed), until a write succeeds", shape.Duration / 3, () =>
                        TakeAwayAsync(replicated!, "sync_standby", store.PostgresConnection!, outage, progress)),
                ],
                _ => Array.Empty<Disruption>(),
            };
            var options = new LoadOptions
            {
                Players = shape.Players, Duration = shape.Duration, SaveInterval = shape.SaveInterval, CallTimeout = shape.CallTimeout, Title = shape.Title,
                Nodes = nodes.Select(static n => n.Address).ToList(), Disruptions = disruptions,
                NodesProcessorTime = () => TimeSpan.FromTicks(nodes.Sum(static n => n.ProcessorTime.Ticks)),
            };
            progress?.WriteLine($"{scenario}: {options.Players} players on {nodes.Count} node(s) for {options.Duration.TotalSeconds:0} s");
            var report = await new LoadRun(options).RunAsync(Describe(scenario), progress);
            if (onReplicated)
            {
                report.Outage = outage;
            }

            return report;
        }
        finally
        {
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }

            // A member taken away comes back, as a replaced machine would, so the next run starts on a whole cluster.
            if (outage.Member >= 0 && scenario == LoseStandby)
            {
                await replicated!.RestartMemberAsync(outage.Member);
            }
        }
    }

    /// <summary>
    /// Takes away the member in the role (the primary's postmaster killed, or a standby's whole machine), then writes
    /// through the members' connection string until a write succeeds: the time that took is the time the database
    /// took no writes.
    /// </summary>
    private static async Task TakeAwayAsync(PatroniCluster replicated, string role, string database, Outage outage, TextWriter? progress)
    {
        var member = await replicated.MemberInRoleAsync(role);
        if (member < 0)
        {
            throw new InvalidOperationException($"No member is {role}.");
        }

        outage.Member = member;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (role == "leader")
        {
            replicated.KillPostmaster(member);
        }
        else
        {
            replicated.KillMember(member);
        }

        using var limit = new CancellationTokenSource(RecoveryLimit);
        try
        {
            var (port, failure) = await PatroniCluster.FirstWriteAsync(database, limit.Token);
            outage.WithoutWrites = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            outage.WrittenOn = Enumerable.Range(0, PatroniCluster.Size).First(i => replicated.PortOf(i) == port);
            progress?.WriteLine($"  member m{member} ({role}) taken away; the first write succeeded {outage.WithoutWrites.Value.TotalSeconds:0.00} s later, on m{outage.WrittenOn}"
                + (failure == null ? string.Empty : "; the last failed one: " + failure));
        }
        catch (OperationCanceledException)
        {
            progress?.WriteLine($"  member m{member} ({role}) taken away; no write succeeded within {RecoveryLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>
    /// A node's limits per player, for players that play faster than the default run's: its 120 calls a minute are
    /// far above what the game makes, but a player that saves eight times as often makes eight times the calls, and
    /// would be refused for its pace rather than served. So the limits grow with the pace, and the run still
    /// measures the service, not the limits.
    /// </summary>
    private static string[] PlayerLimits(LoadOptions shape)
    {
        var limits = new BackendLimits();
        var pace = Math.Max(1, new LoadOptions().SaveInterval / shape.SaveInterval);
        return pace <= 1
            ? []
            : [
                FormattableString.Invariant($"--Backend:Limits:PlayerCallsPerMinute={(int)Math.Ceiling(limits.PlayerCallsPerMinute * pace)}"),
                FormattableString.Invariant($"--Backend:Limits:PlayerBurst={(int)Math.Ceiling(limits.PlayerBurst * pace)}"),
            ];
    }

    private static string Describe(string scenario) => scenario switch
    {
        Sqlite => "One node on SQLite",
        Postgres => "Two nodes over one PostgreSQL",
        KillNode => "Two nodes over one PostgreSQL, node 1 killed halfway",
        RestartPostgres => "Two nodes over one PostgreSQL, PostgreSQL restarted a third of the way in",
        Failover => "Two nodes over three PostgreSQL members (synchronous replication, Patroni over etcd), the primary killed a third of the way in",
        LoseStandby => "Two nodes over three PostgreSQL members (synchronous replication, Patroni over etcd), the synchronous standby lost a third of the way in",
        _ => throw new ArgumentException("Unknown scenario " + scenario, nameof(scenario)),
    };

    /// <summary>The schema and the title data the players read, written before any node starts, as an operator does.</summary>
    private static async Task PrepareAsync(BackendOptions options, string title)
    {
        await using var store = BackendStores.Open(options);
        await store.MigrateAsync();
        var operations = new BackendOperator(store);
        await operations.SetTitleDataAsync(title, "ProgressTrackerConfig", Definitions);
        await operations.SetTitleDataAsync(title, "motd", "Welcome back, miner");
    }
}
