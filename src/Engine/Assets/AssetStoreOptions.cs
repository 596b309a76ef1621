namespace Engine;

/// <summary>What an asset store reads and how it behaves.</summary>
public sealed class AssetStoreOptions
{
    /// <summary>The content folder: the catalog file, one file per asset, and the built-in resources folder.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where relative remote location ids (remote catalogs, version files, bundles) are read from.</summary>
    public string? RemoteRoot { get; init; }

    public string CatalogFile { get; init; } = "catalog.json";

    /// <summary>
    /// The local catalog as read ahead of the store by <see cref="AssetStore.ReadCatalogAsync"/> (from this content
    /// folder and catalog file), for a caller that starts it while it does other work: the store's first
    /// initialisation takes it instead of reading the file; any later one reads the file again.
    /// </summary>
    public Task<ContentCatalogData>? CatalogReadAhead { get; init; }

    /// <summary>The sub-folder of the content folder that holds the built-in resources.</summary>
    public string ResourcesFolder { get; init; } = "Resources";

    /// <summary>Frames an operation takes at least (1: it ends in the next frame).</summary>
    public int LatencyFrames { get; init; } = 1;

    /// <summary>How many bytes a download advances per frame; 0 for all at once.</summary>
    public long DownloadBytesPerFrame { get; init; }

    /// <summary>
    /// Real time the store may spend starting operations in one frame. Past it, the operations that are due wait for
    /// the next frame, and so do the rest of the locations of an operation over many (at least one starts in every
    /// frame, in order). None, the default, starts everything that is due. A window counts a frame longer than it lets
    /// one frame be as that much shorter, so a burst of loads within one frame (a start-up's preloads) would lose game
    /// time; spread over frames of this length, every second of it counts.
    /// </summary>
    public TimeSpan? FrameBudget { get; init; }

    /// <summary>
    /// Where downloaded bundles and the updated catalog they complete are kept between runs of the program; none
    /// keeps them in memory only, so an update lasts until the process ends.
    /// </summary>
    public string? DownloadCacheRoot { get; init; }

    /// <summary>The most bytes one remote catalog, version file or bundle may have; a larger one is refused.</summary>
    public long MaxRemoteBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Sprites keep only their size and sounds only their length.</summary>
    public bool Headless { get; init; } = true;

    public ISpriteFactory SpriteFactory { get; init; } = new ArtSpriteFactory();

    public ISoundFactory SoundFactory { get; init; } = new SynthSoundFactory();

    /// <summary>The content folder next to the program.</summary>
    public static AssetStoreOptions ShippedContent() => new() { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content") };
}
