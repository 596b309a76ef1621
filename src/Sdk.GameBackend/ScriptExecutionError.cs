namespace Sdk.GameBackend;

/// <summary>Why a server function did not run to its end.</summary>
public sealed class ScriptExecutionError
{
    /// <summary>A function of that name does not exist.</summary>
    public const string NotFound = "CloudScriptNotFound";

    /// <summary>The function threw (for example on an argument it cannot read).</summary>
    public const string Exception = "JavascriptException";

    public string Error = string.Empty;

    public string Message = string.Empty;
}
