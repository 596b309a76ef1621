using Backend;
using Microsoft.Extensions.Logging;

// The standalone service, or one operator command against its store:
//   Backend [--urls URL] [--data-dir DIR] [--postgres CONNECTION] [--development] [--Backend:Limits:PlayerBurst=N ...]
//   (the social token secret comes from the SOCIAL_SIGNING_SECRET environment variable; without one the service
//   refuses to start, unless --development lets it make its own, which it warns of at every start)
//   Backend set-title-data TITLE KEY VALUE
//   Backend set-player-data PLAYER KEY VALUE     (also the operator-only keys, such as dev_acc)
//   Backend put-content TITLE KEY FILE
//   Backend delete-player PLAYER
//   Backend new-statistic-version TITLE STATISTIC   (a new leaderboard season: every value starts over)
// Options also come from the environment (Backend__Limits__PlayerBurst=N); see docs/OPERATIONS.md.
var (configuration, words) = BackendCommandLine.Read(args);
var options = BackendOptions.Bind(configuration);
if (words.Count == 0)
{
    BackendHost host;
    try
    {
        host = await BackendHost.StartAsync(options, static l => l.AddSimpleConsole(static c => c.TimestampFormat = "yyyy-MM-dd HH:mm:ss ").SetMinimumLevel(LogLevel.Information));
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine("The game backend cannot start: " + e.Message);
        return 1;
    }

    await using (host)
    {
        Console.WriteLine("Game backend listening on " + host.BaseAddress + (options.PostgresConnection == null ? " (data in " + Path.GetFullPath(options.DataFolder) + ")" : " (PostgreSQL)"));
        await host.WaitForShutdownAsync();
    }

    return 0;
}

await using var store = BackendStores.Open(options);
await store.MigrateAsync();
var operations = new BackendOperator(store);
switch (words[0])
{
    case "set-title-data" when words.Count == 4:
        await operations.SetTitleDataAsync(words[1], words[2], words[3]);
        break;
    case "set-player-data" when words.Count == 4:
        await operations.SetPlayerDataAsync(words[1], words[2], words[3]);
        break;
    case "put-content" when words.Count == 4:
        await operations.PutContentAsync(words[1], words[2], await File.ReadAllBytesAsync(words[3]));
        break;
    case "new-statistic-version" when words.Count == 3:
        Console.WriteLine("version " + await operations.NewStatisticVersionAsync(words[1], words[2]));
        break;
    case "delete-player" when words.Count == 2:
        await operations.SetDeletedAsync(words[1], true);
        break;
    default:
        Console.Error.WriteLine("Unknown command. Commands: set-title-data TITLE KEY VALUE | set-player-data PLAYER KEY VALUE | put-content TITLE KEY FILE | delete-player PLAYER | new-statistic-version TITLE STATISTIC");
        return 2;
}

Console.WriteLine("done");
return 0;
