/*
 * Calls a named server function on the backend and settles one promise with a value and a code. A
 * call passes through stages: the argument is serialised, the login is checked, the request is
 * sent, and Read sorts the reply; the stage that fails resolves the promise with a default value
 * and its own code. The account module, fetched at initialisation, is needed only to report a lost
 * connection.
 */
using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>
/// Calls the backend's server functions and turns every outcome into a value and a response code, so no caller
/// sees an exception or a backend error. A call that gets no answer ends with the client's time-out as NoInternet,
/// like a service that is down, so no caller waits for ever.
/// </summary>
[DependsOnModules(typeof(ICloudAuthentication))]
[RegisteredModule]
public class PlayfabCloudScriptManager : Module, ICloudScriptManager
{
    /// <summary>
    /// Null until GetInitPromise has run; a call made earlier still gets its code, but the
    /// disconnect is not passed on.
    /// </summary>
    private ICloudAuthentication? auth;

    public PlayfabCloudScriptManager()
    {
    }

    public PlayfabCloudScriptManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public static IGameBackendClient Client => GameBackendClient.Current;

    /// <summary>
    /// Callers must look at the code before the value: with T as int, a failed call gives 0, which
    /// a successful one can give too, and with a class it gives null despite the non-nullable type.
    /// </summary>
    public IPromise<(T Result, CloudScriptResponseCode Code)> ExecuteCloudScript<T>(string function, object args, bool logStreamEvent, bool executeLatestRevision)
    {
        var result = Promise<(T, CloudScriptResponseCode)>.Create();
        ExecuteCloudScriptRequest request;
        try
        {
            // Serialised before the login check, so an argument that cannot be sent ends as
            // BadRequest even when nobody is logged in. The parameter is declared as object, so
            // its runtime type is passed along.
            request = new ExecuteCloudScriptRequest
            {
                FunctionName = function,
                FunctionParameter = args == null ? null : System.Text.Json.JsonSerializer.SerializeToElement(args, args.GetType(), BackendJson.Options),
                GeneratePlayStreamEvent = logStreamEvent,
                RevisionSelection = executeLatestRevision ? "Latest" : "Live",
            };
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.LogError("The argument of " + function + " cannot be sent: " + e.Message);
            result.Resolve((default!, CloudScriptResponseCode.BadRequest));
            return result;
        }

        if (!Client.IsClientLoggedIn())
        {
            // The client would refuse it anyway; saying so here keeps the request off the wire.
            EngineLog.LogError("Cloud Script Call Error - " + function + ": Must be logged in to call this method");
            result.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
            return result;
        }

        Client.ExecuteCloudScript(
            request,
            reply =>
            {
                Log("Cloud Script Call Response: " + System.Text.Json.JsonSerializer.Serialize(reply, BackendJson.Options));
                // An answer from the backend does not yet mean the script succeeded; Read decides
                // that.
                result.Resolve(Read<T>(reply));
            },
            error =>
            {
                Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cloud Script Call Error - {0}: {1}", function, error.Error));
                if (error.Error == BackendErrorCode.NotLoggedIn)
                {
                    result.Resolve((default!, CloudScriptResponseCode.NotLoggedIn));
                }
                else if (error.Error is BackendErrorCode.ServiceUnavailable or BackendErrorCode.ConnectionError or BackendErrorCode.RequestTimeout)
                {
                    // Reported before the promise resolves, so whoever continues on NoInternet
                    // already finds the login marked as not connected.
                    auth?.NotifyAboutDisconnect();
                    result.Resolve((default!, CloudScriptResponseCode.NoInternet));
                }
                else
                {
                    result.Resolve((default!, CloudScriptResponseCode.BadRequest));
                }
            });
        return result;
    }

    protected override IPromise GetInitPromise()
    {
        auth = App.GetModule<ICloudAuthentication>();
        return Promise.Resolved();
    }

    private static (T, CloudScriptResponseCode) Read<T>(ExecuteCloudScriptResult reply)
    {
        // The script's own error is looked at first and wins over any result in the same reply.
        if (reply.Error is { } error)
        {
            return (default!, error.Error switch
            {
                ScriptExecutionError.NotFound => CloudScriptResponseCode.CloudFunctionNotFound,
                ScriptExecutionError.Exception => CloudScriptResponseCode.ScriptException,
                _ => CloudScriptResponseCode.BadRequest,
            });
        }

        // A missing result and a JSON null both end as EmptyResponse, while 0, false or an empty
        // object go on to be read as T.
        if (reply.FunctionResult is not { ValueKind: not System.Text.Json.JsonValueKind.Undefined and not System.Text.Json.JsonValueKind.Null } value)
        {
            return (default!, CloudScriptResponseCode.EmptyResponse);
        }

        try
        {
            var read = Json.Deserialize<T>(value.GetRawText());
            return read is null ? (default!, CloudScriptResponseCode.InvalidJson) : (read, CloudScriptResponseCode.OK);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Covers a result that does not fit T, such as text where a number is expected; it is
            // logged here because the caller gets only the code.
            EngineLog.LogException(e);
            return (default!, CloudScriptResponseCode.InvalidJson);
        }
    }
}
