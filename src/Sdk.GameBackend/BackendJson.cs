using System.Text.Json;

namespace Sdk.GameBackend;

/// <summary>
/// How both ends write and read the wire's JSON: camel-case names, names matched without case, and public fields
/// (the records are plain field records, so the game's save writes a login payload as it is).
/// </summary>
public static class BackendJson
{
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web) { IncludeFields = true };
}
