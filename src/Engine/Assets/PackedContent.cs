namespace Engine;

/// <summary>What a content pack gives: the files to publish under their storage keys, and the catalog they make.</summary>
public sealed class PackedContent
{
    public PackedContent(ContentCatalogData catalog, IReadOnlyDictionary<string, byte[]> files, string catalogKey, string hashKey)
    {
        Catalog = catalog;
        Files = files;
        CatalogKey = catalogKey;
        HashKey = hashKey;
    }

    public ContentCatalogData Catalog { get; }

    /// <summary>Storage key to content: the catalog, its version file and one file per bundle.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public string CatalogKey { get; }

    public string HashKey { get; }

    /// <summary>
    /// The files in the order to publish them: the version file last, since clients look at it first and must never
    /// see a version whose catalog or bundles are not there yet.
    /// </summary>
    public IEnumerable<KeyValuePair<string, byte[]>> InPublishOrder() =>
        Files.Where(f => f.Key != HashKey).OrderBy(static f => f.Key, StringComparer.Ordinal).Append(new(HashKey, Files[HashKey]));

    /// <summary>Every file under its key in <paramref name="folder"/>, for a service that serves a folder.</summary>
    public void WriteTo(string folder)
    {
        foreach (var (key, content) in Files)
        {
            var path = ContentPaths.Resolve(folder, key) ?? throw new InvalidOperationException($"The key '{key}' cannot be a file under '{folder}'.");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
        }
    }
}
