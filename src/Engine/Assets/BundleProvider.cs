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
        var location = handle.Location;
        if (handle.Store.TryGetDownloaded(location, out var cached))
        {
            handle.Complete(cached, true, null);
            return;
        }

        RemoteText.Load(handle.Store, location.InternalId, (text, error) =>
        {
            if (error != null)
            {
                handle.Complete<ContentBundle>(null, false, error);
                return;
            }

            try
            {
                handle.Complete(Parse(location.PrimaryKey, text!), true, null);
            }
            catch (FormatException e)
            {
                handle.Complete<ContentBundle>(null, false, e);
            }
        });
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
