namespace Engine;

/// <summary>One loaded (or loading) resource of the store, shared by every handle that asked for it.</summary>
internal sealed class ResourceEntry
{
    public ResourceEntry(ResourceLocation location, IResourceProvider provider)
    {
        Location = location;
        Provider = provider;
    }

    public ResourceLocation Location { get; }

    public IResourceProvider Provider { get; }

    public object? Asset { get; set; }

    public bool Loaded { get; set; }

    public int References { get; set; }

    public List<Action<ResourceEntry?, Exception?>> Waiters { get; } = new();

    public List<ResourceEntry> Dependencies { get; } = new();
}
