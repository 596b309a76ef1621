namespace Backend.Storage;

/// <summary>One player-data value with the mark it was written with and the time of the write.</summary>
public sealed record StoredValue(string Value, int Permission, long Updated);
