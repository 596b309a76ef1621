using System.Text;
using System.Text.Json;

namespace Engine;

// The download cache on disk: bundles under their hash, and the updated catalog they complete with the version of
// the shipped catalog it replaced, so an update outlives the process and a newer shipped build is never overridden.
public sealed partial class AssetStore
{
    private string? CacheRoot => Options.DownloadCacheRoot;

    /// <summary>The bundles the catalog's entries come in.</summary>
    private static IEnumerable<ContentBundleInfo> UsedBundles(ContentCatalogData data)
    {
        var used = data.Entries.Select(static e => e.Bundle).Where(static b => b != null).ToHashSet(StringComparer.Ordinal);
        return data.Bundles.Where(b => used.Contains(b.Name));
    }

    /// <summary>The key a bundle is loaded and downloaded under: its provider and its location id.</summary>
    private static string BundleKey(ContentBundleInfo bundle) => (bundle.Provider ?? typeof(BundleProvider).FullName!) + "\n" + bundle.Id;

    /// <summary>A fetched bundle that its catalog names by hash goes to the cache too.</summary>
    private void SaveCachedBundle(ResourceLocation location, ContentBundle bundle)
    {
        if (CacheRoot == null || bundle.Content == null || location.Data is not ContentBundleInfo { Hash: { Length: 64 } hash } || !IsHex(hash))
        {
            return;
        }

        Guard(() =>
        {
            WriteToCache(Path.Combine(CacheRoot, "bundles", hash.ToLowerInvariant() + ".json"), bundle.Content);
        });
    }

    private void SaveCachedCatalog(ContentCatalogData data, string shippedVersion)
    {
        if (CacheRoot == null || !ContentPaths.IsSafeRelative(data.Id, out _))
        {
            return;
        }

        Guard(() =>
        {
            var record = new CachedCatalog { ShippedVersion = shippedVersion, Catalog = data };
            WriteToCache(Path.Combine(CacheRoot, "catalogs", data.Id + ".json"), Encoding.UTF8.GetBytes(JsonSerializer.Serialize(record, ContentCatalogData.Options)));
        });
    }

    /// <summary>
    /// The cached update of the shipped catalog, when it was made over this same shipped version and every bundle it
    /// uses is in the cache with its hash; those bundles are then downloaded already. None otherwise, with a warning
    /// when a cache was there but cannot be used.
    /// </summary>
    private ContentCatalogData? LoadCachedCatalog(ContentCatalogData shipped)
    {
        if (CacheRoot == null || !ContentPaths.IsSafeRelative(shipped.Id, out _))
        {
            return null;
        }

        var path = Path.Combine(CacheRoot, "catalogs", shipped.Id + ".json");
        if (!File.Exists(path) || LinkedInCache(path))
        {
            return null;
        }

        try
        {
            var record = JsonSerializer.Deserialize<CachedCatalog>(File.ReadAllText(path), ContentCatalogData.Options);
            if (record?.Catalog == null || record.ShippedVersion != shipped.Version)
            {
                // Made for another shipped build: the content that build ships is the one to start from.
                return null;
            }

            var bundles = new List<(ContentBundleInfo Info, ContentBundle Bundle)>();
            foreach (var info in UsedBundles(record.Catalog))
            {
                var file = info.Hash is { Length: 64 } hash && IsHex(hash) ? Path.Combine(CacheRoot, "bundles", hash.ToLowerInvariant() + ".json") : null;
                var bytes = file != null && File.Exists(file) && !LinkedInCache(file) ? File.ReadAllBytes(file) : null;
                if (bytes == null || !string.Equals(BundleProvider.HashOf(bytes), info.Hash, StringComparison.OrdinalIgnoreCase))
                {
                    EngineLog.LogWarning($"The cached content update '{record.Catalog.Version}' is missing or has a changed bundle '{info.Name}'; the shipped content is used.");
                    return null;
                }

                var bundle = BundleProvider.Parse(info.Name, Encoding.UTF8.GetString(bytes));
                bundle.Content = bytes;
                bundles.Add((info, bundle));
            }

            foreach (var (info, bundle) in bundles)
            {
                _downloaded[BundleKey(info)] = bundle;
            }

            record.Catalog.Id = shipped.Id;
            record.Catalog.Remote ??= shipped.Remote;
            return record.Catalog;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            EngineLog.LogWarning($"The cached content update cannot be read ({e.Message}); the shipped content is used.");
            return null;
        }
    }

    private static bool IsHex(string text) => text.All(Uri.IsHexDigit);

    /// <summary>Whether a link in the cache leads to <paramref name="path"/>: it is then neither read nor written (one line).</summary>
    private bool LinkedInCache(string path)
    {
        if (DataFolderLinks.Refusal(CacheRoot!, path, "The cached download") is not { } refused)
        {
            return false;
        }

        EngineLog.LogWarning(refused);
        return true;
    }

    private void WriteToCache(string path, byte[] content)
    {
        if (LinkedInCache(path))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".part";

        // Made afresh: a link left at the temporary name is removed, not written through.
        DurableFile.WriteNew(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }

    private sealed class CachedCatalog
    {
        public string ShippedVersion { get; set; } = string.Empty;

        public ContentCatalogData? Catalog { get; set; }
    }
}
