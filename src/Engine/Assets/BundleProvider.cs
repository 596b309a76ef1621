using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The standard provider of content bundles: from the store's download cache when the bundle was downloaded
/// before, else fetched and added to it.
/// </summary>
public class BundleProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (TryProvideDownloaded(handle))
        {
            return;
        }

        var location = handle.Location;

        var info = location.Data as ContentBundleInfo;
        if (string.IsNullOrWhiteSpace(info?.Hash) && IsWebAddress(location.InternalId))
        {
            handle.Complete<ContentBundle>(null, false, new InvalidDataException(
                $"The bundle '{location.PrimaryKey}' comes from the web and its catalog gives no hash for it, so it is refused."));
            return;
        }

        RemoteText.LoadBytes(handle.Store, location.InternalId, (bytes, error) =>
        {
            if (error != null)
            {
                handle.Complete<ContentBundle>(null, false, error);
                return;
            }

            try
            {
                CheckIntegrity(location, info, bytes!);
                var bundle = Parse(location.PrimaryKey, Encoding.UTF8.GetString(bytes!));
                bundle.Content = bytes;
                handle.Complete(bundle, true, null);
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                handle.Complete<ContentBundle>(null, false, e);
            }
        });
    }

    /// <summary>
    /// Answers from the store's download cache when the bundle was downloaded before; a provider that fetches
    /// bundles its own way asks this first, so downloaded content needs no network.
    /// </summary>
    protected static bool TryProvideDownloaded(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!handle.Store.TryGetDownloaded(handle.Location, out var cached))
        {
            return false;
        }

        handle.Complete(cached, true, null);
        return true;
    }

    /// <summary>Lowercase hex SHA-256 of a bundle file, as catalogs carry it.</summary>
    public static string HashOf(byte[] content) => Convert.ToHexStringLower(SHA256.HashData(content));

    private static bool IsWebAddress(string id) =>
        Uri.TryCreate(id, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Refuses a bundle whose bytes are not the ones its catalog names. One that comes from the web must be named by
    /// its hash (checked before it is fetched), since nothing else tells a changed bundle from the published one.
    /// </summary>
    private static void CheckIntegrity(ResourceLocation location, ContentBundleInfo? info, byte[] content)
    {
        var expected = info?.Hash?.Trim();
        if (string.IsNullOrEmpty(expected))
        {
            return;
        }

        var actual = HashOf(content);
        if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"The bundle '{location.PrimaryKey}' does not match the hash its catalog gives (expected {expected}, got {actual}); it is refused.");
        }
    }

    /// <summary>Reads a bundle file: <c>{ "assets": { address: asset, ... } }</c>.</summary>
    public static ContentBundle Parse(string name, string text)
    {
        if (!EngineJson.TryParse(text, "bundle " + name, out var document, out var error))
        {
            throw new FormatException(error);
        }

        using (document)
        {
            var root = document!.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"The bundle '{name}' has no \"assets\" object.");
            }

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var asset in assets.EnumerateObject())
            {
                map[asset.Name] = asset.Value.GetRawText();
            }

            return new ContentBundle(name, map, Encoding.UTF8.GetByteCount(text));
        }
    }
}
