using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Sdk.GameBackend;

namespace Backend;

/// <summary>
/// Turns what a call threw into the reply the client reads: a refusal as itself; a body over the route's limit as
/// "too large"; a value the database cannot hold as a bad request; the database failing as "service unavailable"
/// with a wait (the caller loses nothing and may try again then); anything else as an internal error. Only the store's own failures and
/// the unexpected ones are logged, with the route and never the request's content.
/// </summary>
internal sealed partial class BackendExceptionHandler(ILogger<BackendExceptionHandler> logger) : IExceptionHandler
{
    /// <summary>The wait a 503 of the store asks for: about what a failover of the database takes.</summary>
    public static readonly TimeSpan StoreUnavailableWait = TimeSpan.FromSeconds(2);

    public async ValueTask<bool> TryHandleAsync(HttpContext httpContext, Exception exception, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        var route = httpContext.Request.Path.Value ?? string.Empty;
        BackendRefusal refusal;
        switch (exception)
        {
            case BackendRefusal refused:
                refusal = refused;
                break;
            case BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge }:
                refusal = new BackendRefusal(BackendErrorCode.DataTooLarge, "The request is too large");
                break;
            case BadHttpRequestException:
                refusal = new BackendRefusal(BackendErrorCode.InvalidParams, "The request cannot be read");
                break;
            case DbException e when StoreFailures.IsUnstorableValue(e):
                LogUnstorable(logger, route, e.SqlState);
                refusal = new BackendRefusal(BackendErrorCode.InvalidParams, "The request holds a value the service cannot store");
                break;
            case DbException e:
                LogStoreFailed(logger, route, e.SqlState, e.Message);
                refusal = new BackendRefusal(BackendErrorCode.ServiceUnavailable, "The service cannot reach its database right now; try again shortly.", StoreUnavailableWait);
                break;
            case OperationCanceledException when httpContext.RequestAborted.IsCancellationRequested:
                // The caller went away; nobody hears a reply.
                return true;
            default:
                LogFailed(logger, route, exception);
                refusal = new BackendRefusal(BackendErrorCode.Unknown, "The service failed on this call");
                break;
        }

        if (!httpContext.Response.HasStarted)
        {
            await BackendProblems.WriteAsync(httpContext, refusal);
        }

        return true;
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The game backend's store failed on {Route}: {SqlState} {StoreError}")]
    private static partial void LogStoreFailed(ILogger logger, string route, string? sqlState, string storeError);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A call of {Route} held a value the store cannot hold ({SqlState}); refused")]
    private static partial void LogUnstorable(ILogger logger, string route, string? sqlState);

    [LoggerMessage(Level = LogLevel.Error, Message = "The game backend failed on {Route}")]
    private static partial void LogFailed(ILogger logger, string route, Exception exception);
}
