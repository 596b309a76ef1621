namespace Backend.Storage;

/// <summary>A stored document and the count of its writes.</summary>
public sealed record VersionedValue(string Value, long Version);
