using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.DependencyInjection;
using Sdk.GameBackend;

namespace Backend;

/// <summary>
/// Writes a refused call as problem details that also carry the fields the client reads (<c>errorCode</c>,
/// <c>error</c>, <c>message</c>), with a <c>Retry-After</c> header when the caller should wait. Every refusal goes out
/// this way: the handlers', the authentication's, the rate limits' and the exception handler's.
/// </summary>
internal static class BackendProblems
{
    public static async Task WriteAsync(HttpContext http, BackendRefusal refusal)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(refusal);
        http.Response.StatusCode = refusal.HttpStatus;
        if (refusal.RetryAfter is { } wait)
        {
            http.Response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        }

        var problem = new ProblemDetails
        {
            Status = refusal.HttpStatus,
            Title = refusal.Code.ToString(),
            Detail = refusal.Message,
            Extensions =
            {
                ["errorCode"] = (int)refusal.Code,
                ["error"] = refusal.Code.ToString(),
                ["message"] = refusal.Message,
            },
        };
        if (!await http.RequestServices.GetRequiredService<IProblemDetailsService>().TryWriteAsync(new ProblemDetailsContext { HttpContext = http, ProblemDetails = problem }))
        {
            // A caller that accepts no problem details still gets the fields it reads.
            await http.Response.WriteAsJsonAsync(new ErrorReply { ErrorCode = (int)refusal.Code, Error = refusal.Code.ToString(), Message = refusal.Message }, BackendJson.Options);
        }
    }
}
