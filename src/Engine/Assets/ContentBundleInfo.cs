namespace Engine;

/// <summary>A bundle of remote content: its name, where it is downloaded from, and its size in bytes.</summary>
public sealed class ContentBundleInfo
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The location id: a path under the remote folder, an http(s) address, or an id a custom provider reads.</summary>
    public string Id { get; set; } = string.Empty;

    public string? Provider { get; set; }

    public long Size { get; set; }

    /// <summary>
    /// The SHA-256 of the bundle file as lowercase hex. A bundle whose content does not match is refused; one fetched
    /// from a web address must have it.
    /// </summary>
    public string? Hash { get; set; }
}
