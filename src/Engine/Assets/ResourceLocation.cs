namespace Engine;

/// <summary>
/// Where and how one resource is loaded: its address (<see cref="PrimaryKey"/>), the id its provider reads
/// (<see cref="InternalId"/>), the provider's id, what must be loaded first, provider data and the resource type.
/// </summary>
public sealed class ResourceLocation
{
    public ResourceLocation(
        string primaryKey,
        string internalId,
        string providerId,
        Type resourceType,
        IReadOnlyList<ResourceLocation>? dependencies = null,
        object? data = null,
        IReadOnlyList<string>? labels = null,
        string? group = null)
    {
        ArgumentNullException.ThrowIfNull(primaryKey);
        ArgumentNullException.ThrowIfNull(internalId);
        ArgumentException.ThrowIfNullOrEmpty(providerId);
        PrimaryKey = primaryKey;
        InternalId = internalId;
        ProviderId = providerId;
        ResourceType = resourceType ?? throw new ArgumentNullException(nameof(resourceType));
        Dependencies = dependencies ?? Array.Empty<ResourceLocation>();
        Data = data;
        Labels = labels ?? Array.Empty<string>();
        Group = group ?? "default";
    }

    /// <summary>The address the resource is asked for by.</summary>
    public string PrimaryKey { get; }

    public string InternalId { get; }

    public string ProviderId { get; }

    public Type ResourceType { get; }

    public IReadOnlyList<ResourceLocation> Dependencies { get; }

    /// <summary>What the provider needs besides the id (a template builder, bundle options ...).</summary>
    public object? Data { get; }

    public IReadOnlyList<string> Labels { get; }

    public string Group { get; }

    /// <summary>Identifies the loaded resource: two locations with the same key share one loaded object.</summary>
    internal string ResourceKey => ProviderId + "\n" + InternalId;

    public override string ToString() => PrimaryKey;
}
