using Backend;

namespace Brannock.Load;

/// <summary>
/// The runs the load tool knows: one node on SQLite; two nodes over one PostgreSQL database; the same with one node
/// killed halfway; the same with the database restarted a third of the way in. Nodes run as their own processes.
/// </summary>
public static class Scenarios
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string KillNode = "kill-node";
    public const string RestartPostgres = "restart-postgres";

    public static readonly IReadOnlyList<string> All = [Sqlite, Postgres, KillNode, RestartPostgres];

    /// <summary>How long the database stays down in <see cref="RestartPostgres"/>.</summary>
    public static readonly TimeSpan DatabaseGap = TimeSpan.FromSeconds(3);

    /// <summary>The quest every player claims, as the service reads its definitions from title data.</summary>
    private const string Definitions = """
        { "quests": [ { "id": "mine", "targetAmount": 10, "repeatable": false, "reward": 5 } ], "achievements": [] }
        """;

    /// <summary>
    /// Runs one scenario on a new database. The PostgreSQL runs need a server: <paramref name="postgresServer"/>
    /// (a connection string), or else <paramref name="cluster"/>, which <see cref="RestartPostgres"/> needs in any
    /// case, since it restarts it. <paramref name="work"/> holds the SQLite file and the nodes' logs.
    /// </summary>
    public static async Task<LoadReport> RunAsync(
        string scenario, LoadOptions shape, string? postgresServer, ThrowawayPostgres? cluster, string work, TextWriter? progress = null, bool warmUp = true)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Directory.CreateDirectory(work);
        var onPostgres = scenario != Sqlite;
        var server = scenario == RestartPostgres ? cluster?.ConnectionString : postgresServer ?? cluster?.ConnectionString;
        if (onPostgres && server == null)
        {
            throw new ArgumentException("This run needs a PostgreSQL server" + (scenario == RestartPostgres ? " of its own, which it restarts." : "."), nameof(cluster));
        }

        var store = new BackendOptions { DataFolder = Path.Combine(work, scenario + "-data"), PostgresConnection = onPostgres ? await ThrowawayPostgres.NewDatabaseAsync(server!) : null };
        await PrepareAsync(store, shape.Title);
        var nodes = new List<ServiceNode>();
        try
        {
            for (var i = 0; i < (onPostgres ? 2 : 1); i++)
            {
                nodes.Add(await ServiceNode.StartAsync(store.DataFolder, store.PostgresConnection, Path.Combine(work, $"{scenario}-node{i}.log")));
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
                _ => Array.Empty<Disruption>(),
            };
            var options = new LoadOptions
            {
                Players = shape.Players, Duration = shape.Duration, SaveInterval = shape.SaveInterval, CallTimeout = shape.CallTimeout, Title = shape.Title,
                Nodes = nodes.Select(static n => n.Address).ToList(), Disruptions = disruptions,
            };
            progress?.WriteLine($"{scenario}: {options.Players} players on {nodes.Count} node(s) for {options.Duration.TotalSeconds:0} s");
            return await new LoadRun(options).RunAsync(Describe(scenario), progress);
        }
        finally
        {
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }
        }
    }

    private static string Describe(string scenario) => scenario switch
    {
        Sqlite => "One node on SQLite",
        Postgres => "Two nodes over one PostgreSQL",
        KillNode => "Two nodes over one PostgreSQL, node 1 killed halfway",
        RestartPostgres => "Two nodes over one PostgreSQL, PostgreSQL restarted a third of the way in",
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
