namespace Engine;

/// <summary>One address of a catalog.</summary>
public sealed class ContentCatalogEntry
{
    public string Address { get; set; } = string.Empty;

    /// <summary>The asset's type: a registered data-asset type, or Engine.Sprite, Engine.Texture, Engine.AudioClip, Engine.TextAsset.</summary>
    public string Type { get; set; } = string.Empty;

    /// <summary>Labels of this asset besides those its type's markers give.</summary>
    public List<string>? Labels { get; set; }

    public string? Group { get; set; }

    /// <summary>The file in the content folder; the address followed by ".json" (".txt" for text) when not given.</summary>
    public string? File { get; set; }

    /// <summary>A custom provider's id; its location id is <see cref="Id"/> (the address when not given).</summary>
    public string? Provider { get; set; }

    public string? Id { get; set; }

    /// <summary>The bundle (of the catalog's bundles) that holds this asset, for remote content.</summary>
    public string? Bundle { get; set; }
}
