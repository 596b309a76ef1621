using System.Globalization;
using Brannock.Load;

// Drives the game backend with simulated players through the real client library, against service nodes it
// starts on loopback ports, and prints the figures of each run; it stops by itself.
//   Brannock.Load [--scenario all|sqlite|postgres|kill-node|restart-postgres|failover|lose-standby[,...]]
//                 [--players N] [--seconds S] [--save-every S] [--out FILE]
// PostgreSQL runs start a throwaway server of their own (the distribution's server binaries are needed); "failover"
// and "lose-standby" start a replicated one (etcd, Patroni and PostgreSQL), which "all" leaves out.
var scenario = "all";
var players = 1000;
var seconds = 30.0;
var saveEvery = 2.0;
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--scenario" when i + 1 < args.Length:
            scenario = args[++i];
            break;
        case "--players" when i + 1 < args.Length:
            players = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seconds" when i + 1 < args.Length:
            seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--save-every" when i + 1 < args.Length:
            saveEvery = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        default:
            Console.Error.WriteLine("Usage: Brannock.Load [--scenario all|" + string.Join('|', Scenarios.All) + "[,...]] [--players N] [--seconds S] [--save-every S] [--out FILE]");
            return 2;
    }
}

var chosen = scenario == "all" ? Scenarios.Plain : scenario.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
if (chosen.Any(s => !Scenarios.All.Contains(s)))
{
    Console.Error.WriteLine("Unknown scenario " + scenario);
    return 2;
}

if (chosen.Any(Scenarios.Replicated.Contains) && !PatroniCluster.IsInstalled)
{
    Console.Error.WriteLine("The replicated runs need etcd, Patroni and PostgreSQL: apt-get install -y etcd-server patroni postgresql");
    return 2;
}

var shape = new LoadOptions { Players = players, Duration = TimeSpan.FromSeconds(seconds), SaveInterval = TimeSpan.FromSeconds(saveEvery), Nodes = [new Uri("http://unused/")] };
shape.Validate();
var work = Directory.CreateTempSubdirectory("brannock-load-").FullName;
var reports = new List<LoadReport>();
ThrowawayPostgres? cluster = null;
PatroniCluster? replicated = null;
try
{
    if (chosen.Any(s => Scenarios.Plain.Contains(s) && s != Scenarios.Sqlite))
    {
        cluster = await ThrowawayPostgres.StartAsync();
    }

    if (chosen.Any(Scenarios.Replicated.Contains))
    {
        replicated = await PatroniCluster.StartAsync(work, Console.Out);
    }

    foreach (var name in chosen)
    {
        var report = await Scenarios.RunAsync(name, shape, null, cluster, work, Console.Out, replicated: replicated);
        reports.Add(report);
        Console.WriteLine(report.ToMarkdown());
    }
}
finally
{
    if (cluster != null)
    {
        await cluster.DisposeAsync();
    }

    if (replicated != null)
    {
        await replicated.DisposeAsync();
    }
}

var text = $"# Backend load, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores\n\n" + string.Join("\n", reports.Select(static r => r.ToMarkdown()));
if (output != null)
{
    File.WriteAllText(output, text);
}

Console.WriteLine($"node logs, databases and the replicated cluster's logs in {work}");
var holds = reports.All(static r => r.Holds);
Console.WriteLine(holds ? "Every acknowledged save reads back and every claim was granted once." : "CHECK FAILED: see the figures above.");
return holds ? 0 : 1;
