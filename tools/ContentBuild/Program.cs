using Backend;
using Brannock.Core;
using Engine;
using Plinth.PlayfabBundleProvider;

// Packs a content folder into an update and publishes it on the game backend, or writes it to a folder:
//   ContentBuild publish FOLDER VERSION [--title T] [--base SHIPPED] [--data-dir DIR | --postgres CONNECTION]
//   ContentBuild pack FOLDER VERSION OUT [--base SHIPPED]
// FOLDER is a content folder (its catalog.json and asset files), such as a changed copy of the shipped one. With
// --base, only assets whose file differs from the shipped folder's go into the bundles.
var options = new BackendOptions();
string? title = "brannock";
string? shipped = null;
var words = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--title" when i + 1 < args.Length:
            title = args[++i];
            break;
        case "--base" when i + 1 < args.Length:
            shipped = args[++i];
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

if (words.Count < 3 || words[0] is not ("publish" or "pack") || (words[0] == "pack" && words.Count != 4) || (words[0] == "publish" && words.Count != 3))
{
    Console.Error.WriteLine("Usage: ContentBuild publish FOLDER VERSION [--title T] [--base SHIPPED] [--data-dir DIR | --postgres CONNECTION]");
    Console.Error.WriteLine("       ContentBuild pack FOLDER VERSION OUT [--base SHIPPED]");
    return 2;
}

// The asset types a catalog names must be known, as in the game itself.
GameContent.Register();
PackedContent packed;
try
{
    packed = ContentPacker.Pack(words[1], PlayfabContent.PackOptions(words[2], shipped));
}
catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("The content folder cannot be packed: " + e.Message);
    return 1;
}

foreach (var bundle in packed.Catalog.Bundles)
{
    Console.WriteLine($"bundle {bundle.Name}: {bundle.Size} bytes, sha256 {bundle.Hash}");
}

if (words[0] == "pack")
{
    packed.WriteTo(words[3]);
    Console.WriteLine($"version {packed.Catalog.Version} written to {Path.GetFullPath(words[3])}");
    return 0;
}

await using var store = BackendStores.Open(options);
await store.MigrateAsync();
var operations = new BackendOperator(store);

foreach (var (key, content) in packed.InPublishOrder())
{
    await operations.PutContentAsync(title!, key, content);
}

Console.WriteLine($"version {packed.Catalog.Version} published for {title} ({packed.Files.Count} files)");
return 0;
