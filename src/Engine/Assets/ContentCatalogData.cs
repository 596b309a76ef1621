using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// A content catalog as stored: every address with its type, labels and group; the bundles that remote entries come
/// in; and where the remote catalog and its version ("hash") are found.
/// </summary>
public sealed class ContentCatalogData
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        MaxDepth = 16,
    };

    /// <summary>The catalog's id: one locator per id, so an update replaces the catalog with the same id.</summary>
    public string Id { get; set; } = "content";

    /// <summary>Compared with the remote hash text to tell whether there is an update.</summary>
    public string Version { get; set; } = string.Empty;

    public List<ContentCatalogEntry> Entries { get; set; } = new();

    public List<ContentBundleInfo> Bundles { get; set; } = new();

    public RemoteCatalogInfo? Remote { get; set; }

    /// <summary>Reads a catalog; fails with a <see cref="FormatException"/> that says what is wrong.</summary>
    public static ContentCatalogData Parse(string json, string source)
    {
        ContentCatalogData? data;
        try
        {
            data = JsonSerializer.Deserialize<ContentCatalogData>(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The content catalog '{source}' is not readable: {e.Message}", e);
        }

        if (data == null)
        {
            throw new FormatException($"The content catalog '{source}' is empty.");
        }

        data.Entries ??= new();
        data.Bundles ??= new();
        if (string.IsNullOrWhiteSpace(data.Id))
        {
            data.Id = "content";
        }

        data.Version ??= string.Empty;
        return data;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
