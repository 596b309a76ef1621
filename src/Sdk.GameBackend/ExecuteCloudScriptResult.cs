using System.Text.Json;

namespace Sdk.GameBackend;

/// <summary>How a server function ran: its result, or the error it ended with.</summary>
public sealed class ExecuteCloudScriptResult
{
    public string FunctionName = string.Empty;

    /// <summary>What the function returned; nothing when it returned nothing or failed.</summary>
    public JsonElement? FunctionResult;

    public ScriptExecutionError? Error;
}
