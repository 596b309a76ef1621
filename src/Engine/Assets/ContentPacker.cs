/*
 * Builds a downloadable update from a content folder and returns it as bytes by storage key;
 * nothing is written to disk here. Pack copies the source catalog entry by entry and sorts the
 * JSON text of the assets that must travel into groups. BundleText then joins each group into one
 * bundle, which is hashed and listed in the packed catalog. The catalog is serialized last because
 * it has to hold those hashes. Read errors and broken JSON reach the caller and end the pack.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Packs a content folder (its catalog and asset files) into an update clients can download: a catalog whose
/// entries come in bundles, one bundle per content group, each named by its hash, and a version file. Only data
/// travels: data assets, sprite, sound and material recipes. Text assets and entries with a provider of their own
/// stay in the shipped content.
/// </summary>
public static class ContentPacker
{
    public static PackedContent Pack(string sourceFolder, ContentPackOptions options)
    {
        ArgumentNullException.ThrowIfNull(sourceFolder);
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.Version))
        {
            throw new ArgumentException("A content pack needs a version.", nameof(options));
        }

        var source = ReadCatalog(sourceFolder, options.CatalogFile);
        var groups = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        var packed = new ContentCatalogData { Id = source.Id, Version = options.Version.Trim(), Remote = source.Remote };
        foreach (var entry in source.Entries)
        {
            var copy = new ContentCatalogEntry
            {
                Address = entry.Address, Type = entry.Type, Labels = entry.Labels, Group = entry.Group, File = entry.File,
                Provider = entry.Provider, Id = entry.Id,
            };
            // The copy joins the catalog before the skips below, so entries that stay in the
            // shipped content are listed too. The end of the loop changes this same copy.
            packed.Entries.Add(copy);
            if (entry.Provider != null || entry.Bundle != null || IsText(entry.Type))
            {
                continue;
            }

            var file = entry.File ?? entry.Address + ".json";
            var text = ReadAsset(sourceFolder, file);
            // The texts are compared whole, so even a change of white space counts. A file missing
            // from the base folder is packed.
            if (options.BaseFolder != null && ContentPaths.Resolve(options.BaseFolder, file) is { } shipped && File.Exists(shipped)
                && File.ReadAllText(shipped) == text)
            {
                continue;
            }

            // Parsing ends the pack at broken JSON, which would make the whole bundle unreadable.
            // GetRawText keeps the root value as written and drops what surrounds it.
            using (var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                text = document.RootElement.GetRawText();
            }

            var group = string.IsNullOrWhiteSpace(entry.Group) ? "default" : entry.Group!;
            if (!groups.TryGetValue(group, out var assets))
            {
                groups[group] = assets = new SortedDictionary<string, string>(StringComparer.Ordinal);
            }

            assets[entry.Address] = text;
            // This must equal the Name of the bundle listed below, as it is the link between entry
            // and bundle.
            copy.Bundle = group;
            copy.File = null;
        }

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (group, assets) in groups)
        {
            var bytes = Encoding.UTF8.GetBytes(BundleText(assets));
            var hash = BundleProvider.HashOf(bytes);
            // The first 16 characters of the hash are part of the key, so changed content gets a
            // new key and unchanged content keeps its old one.
            var key = $"{options.KeyPrefix}bundles/{group}-{hash[..16]}.json";
            files[key] = bytes;
            packed.Bundles.Add(new ContentBundleInfo
            {
                Name = group, Id = options.LocationPrefix + key, Provider = options.BundleProvider, Size = bytes.Length, Hash = hash,
            });
        }

        // This name is fixed: CatalogFile names the source catalog and has no effect here.
        var catalogKey = options.KeyPrefix + "catalog.json";
        var hashKey = options.KeyPrefix + "catalog.hash";
        files[catalogKey] = Encoding.UTF8.GetBytes(packed.ToJson());
        files[hashKey] = Encoding.UTF8.GetBytes(packed.Version);
        return new PackedContent(packed, files, catalogKey, hashKey);
    }

    private static bool IsText(string type) => type is "Engine.TextAsset" or "TextAsset";

    private static ContentCatalogData ReadCatalog(string folder, string file)
    {
        var path = ContentPaths.Resolve(folder, file) ?? throw new FormatException($"The catalog file name '{file}' is not a plain file name.");
        return ContentCatalogData.Parse(File.ReadAllText(path), path);
    }

    private static string ReadAsset(string folder, string file)
    {
        var path = ContentPaths.Resolve(folder, file) ?? throw new FormatException($"The asset file '{file}' is outside the content folder.");
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Sorted addresses and fixed "\n" line ends give the same bytes, and so the same hash, for the
    /// same assets. The values go in unescaped, so they must already be valid JSON.
    /// </summary>
    private static string BundleText(SortedDictionary<string, string> assets)
    {
        var text = new StringBuilder("{ \"assets\": {\n");
        var first = true;
        foreach (var (address, json) in assets)
        {
            text.Append(first ? "  " : ",\n  ").Append(JsonSerializer.Serialize(address)).Append(": ").Append(json);
            first = false;
        }

        return text.Append("\n} }\n").ToString();
    }
}
