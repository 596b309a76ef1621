using System.Text.Json;

namespace Sdk.GameBackend;

/// <summary>A call of one of the service's server functions.</summary>
public sealed class ExecuteCloudScriptRequest
{
    public string FunctionName = string.Empty;

    /// <summary>The function's argument as JSON; nothing when the function takes none.</summary>
    public JsonElement? FunctionParameter;

    /// <summary>Asks the service to note the call in the player's event stream.</summary>
    public bool GeneratePlayStreamEvent;

    /// <summary>"Live" (the default) or "Latest".</summary>
    public string RevisionSelection = "Live";
}
