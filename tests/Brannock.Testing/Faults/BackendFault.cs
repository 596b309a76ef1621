using Sdk.GameBackend;

namespace Backend;

/// <summary>What one call meets instead of (or before) its normal handling.</summary>
public sealed class BackendFault
{
    private BackendFault(BackendErrorCode? error, bool noReply, TimeSpan delay, Task? release)
    {
        Error = error;
        NoReply = noReply;
        Delay = delay;
        Release = release;
    }

    /// <summary>The call is refused with this code.</summary>
    public BackendErrorCode? Error { get; }

    /// <summary>The connection is dropped without a reply.</summary>
    public bool NoReply { get; }

    /// <summary>The reply is held this long, then the call runs as usual.</summary>
    public TimeSpan Delay { get; }

    /// <summary>The reply is held until this task ends, then the call runs as usual.</summary>
    public Task? Release { get; }

    /// <summary>A server function call answers with this function outcome instead of running.</summary>
    public ExecuteCloudScriptResult? FunctionOutcome { get; private init; }

    /// <summary>The server function ends with the named script error.</summary>
    public static BackendFault ScriptFails(string error) =>
        new(null, false, TimeSpan.Zero, null) { FunctionOutcome = new ExecuteCloudScriptResult { Error = new ScriptExecutionError { Error = error, Message = "Injected fault" } } };

    /// <summary>The server function runs and returns nothing.</summary>
    public static BackendFault ReturnsNothing() => new(null, false, TimeSpan.Zero, null) { FunctionOutcome = new ExecuteCloudScriptResult() };

    public static BackendFault Refuse(BackendErrorCode error) => new(error, false, TimeSpan.Zero, null);

    public static BackendFault DropConnection() => new(null, true, TimeSpan.Zero, null);

    public static BackendFault Late(TimeSpan delay) => new(null, false, delay, null);

    public static BackendFault HoldUntil(Task release) => new(null, false, TimeSpan.Zero, release);
}
