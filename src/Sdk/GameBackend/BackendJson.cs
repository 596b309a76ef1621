using System.Text.Json;

namespace Sdk.GameBackend;

/// <summary>How both ends write and read the wire's JSON: camel-case names, names matched without case.</summary>
public static class BackendJson
{
    public static JsonSerializerOptions Options { get; } = new(JsonSerializerDefaults.Web);
}
