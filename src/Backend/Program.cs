using Backend;
using Microsoft.Extensions.Logging;

// The standalone service, or one operator command against its store:
//   Backend [--urls URL] [--data-dir DIR] [--postgres CONNECTION]
//   (the social token secret comes from the SOCIAL_SIGNING_SECRET environment variable; unset, the development one)
//   Backend set-title-data TITLE KEY VALUE
//   Backend set-player-data PLAYER KEY VALUE     (also the operator-only keys, such as dev_acc)
//   Backend put-content TITLE KEY FILE
//   Backend delete-player PLAYER
//   Backend new-statistic-version TITLE STATISTIC   (a new leaderboard season: every value starts over)
// A store failure (the database gone, say) is answered as "service unavailable" and written to the error output.
var options = new BackendOptions
{
    Urls = "http://127.0.0.1:5080",
    ErrorLog = static message => Console.Error.WriteLine(DateTime.UtcNow.ToString("u", System.Globalization.CultureInfo.InvariantCulture) + " " + message),
};
var words = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--urls" when i + 1 < args.Length:
            options.Urls = args[++i];
            break;
        case "--data-dir" when i + 1 < args.Length:
            options.DataFolder = args[++i];
            break;
        case "--postgres" when i + 1 < args.Length:
            options.PostgresConnection = args[++i];
            break;
        default:
            words.Add(args[i]);
            break;
    }
}

if (words.Count == 0)
{
    await using var host = await BackendHost.StartAsync(options, static l => l.AddSimpleConsole().SetMinimumLevel(LogLevel.Information));
    Console.WriteLine("Game backend listening on " + host.BaseAddress + (options.PostgresConnection == null ? " (data in " + Path.GetFullPath(options.DataFolder) + ")" : " (PostgreSQL)"));
    await host.WaitForShutdownAsync();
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
