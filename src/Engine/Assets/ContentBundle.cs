namespace Engine;

/// <summary>A downloaded pack of assets: each asset's JSON text under its address.</summary>
public sealed class ContentBundle
{
    public ContentBundle(string name, IReadOnlyDictionary<string, string> assets, long size)
    {
        Name = name;
        Assets = assets;
        Size = size;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, string> Assets { get; }

    /// <summary>Bytes, as downloaded.</summary>
    public long Size { get; }

    /// <summary>The file as it was fetched, kept so it can go to the download cache on disk; none when it was not fetched.</summary>
    public byte[]? Content { get; internal set; }

    public override string ToString() => Name;
}
