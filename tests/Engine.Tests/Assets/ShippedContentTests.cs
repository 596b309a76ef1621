/*
 * Checks the content folder in the source tree, not content made for a test. ShippedContent finds
 * that folder, one test compares the catalog with the files on disk, and the other loads a sprite
 * and a sound through a real store.
 */
namespace Engine.Tests.Assets;

[Collection("Host")]
public sealed class ShippedContentTests : StoreFixture
{
    private static string ShippedContent()
    {
        // Climbs from the folder of the test binaries until the solution file appears, so the
        // depth of the build output does not matter. Past the drive root Parent is null and the
        // loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brannock.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Brannock", "Content");
            }
        }

        throw new DirectoryNotFoundException("The repository root was not found above the test binaries.");
    }

    [Fact]
    public void EveryShippedCatalogEntryHasASafeAddressAndItsFile()
    {
        var root = ShippedContent();
        var catalog = ContentCatalogData.Parse(System.IO.File.ReadAllText(Path.Combine(root, "catalog.json")), "catalog.json");
        Assert.NotEmpty(catalog.Entries);
        Assert.Equal(catalog.Entries.Count, catalog.Entries.Select(e => e.Address).Distinct(StringComparer.Ordinal).Count());
        // Entries with a provider or a bundle are left out because their content need not be a
        // file of their own.
        foreach (var entry in catalog.Entries.Where(e => e.Provider == null && e.Bundle == null))
        {
            Assert.True(ContentPaths.IsSafeRelative(entry.Address, out var reason), $"{entry.Address}: {reason}");
            // Without an explicit file the name comes from the address: "Sprites/Coin" gives
            // "Sprites/Coin.json", and a text asset gets ".txt".
            var file = entry.File ?? entry.Address + (entry.Type is "Engine.TextAsset" ? ".txt" : ".json");
            Assert.True(System.IO.File.Exists(ContentPaths.Resolve(root, file)), $"{entry.Address} has no file {file}");
        }
    }

    [Fact]
    public void TheShippedArtAndSoundsLoad()
    {
        var store = new AssetStore(new AssetStoreOptions { ContentRoot = ShippedContent() });
        var coin = store.LoadAsset<Sprite>("Sprites/Coin");
        var click = store.LoadAsset<AudioClip>("Sounds/Click");
        Complete(coin);
        Complete(click);
        Assert.Equal(("Coin", 64f), (coin.Result.Name, coin.Result.Region.Width));
        Assert.Equal("Click", click.Result.Name);
    }
}
