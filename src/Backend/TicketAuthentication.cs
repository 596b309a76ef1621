using System.Text.Encodings.Web;
using Backend.Storage;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Sdk.GameBackend;

namespace Backend;

/// <summary>
/// Finds the caller from the session ticket in the authorization header, before anything reads the call's body: a
/// call from nobody known is answered from its headers alone. A ticket is looked up by its hash and never logged.
/// </summary>
internal sealed class TicketAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, IBackendStore store, TimeProvider time, StoreRetry retry)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "SessionTicket";

    /// <summary>Longer than any ticket the service hands out; a longer header is refused without a lookup.</summary>
    private const int MaxTicketLength = 128;

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var ticket = Request.Headers[BackendRoutes.AuthorizationHeader].ToString();
        if (string.IsNullOrEmpty(ticket))
        {
            return AuthenticateResult.NoResult();
        }

        if (ticket.Length > MaxTicketLength)
        {
            return Refused(BackendErrorCode.NotAuthenticated, "The session ticket is not known");
        }

        // Only reads: run again while the database changes primary, as any repeatable call is.
        var session = await retry.RunAsync(true, () => store.FindSessionAsync(Secrets.HashToken(ticket)), Context.RequestAborted);
        if (session == null)
        {
            return Refused(BackendErrorCode.NotAuthenticated, "The session ticket is not known");
        }

        if (session.ExpiresAt < time.GetUtcNow().ToUnixTimeSeconds())
        {
            return Refused(BackendErrorCode.SessionExpired, "The session ticket has expired");
        }

        if (await retry.RunAsync(true, () => store.GetPlayerAsync(session.PlayerId), Context.RequestAborted) is not { Deleted: false })
        {
            return Refused(BackendErrorCode.AccountDeleted, "The account was deleted");
        }

        return AuthenticateResult.Success(new AuthenticationTicket(new Caller(session.PlayerId, session.TitleId).ToPrincipal(SchemeName), SchemeName));
    }

    /// <summary>A call that needs a caller and has none: the client hears why, in the service's own error reply.</summary>
    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        var result = await HandleAuthenticateOnceSafeAsync();
        var refusal = result.Failure as BackendRefusal ?? new BackendRefusal(BackendErrorCode.NotAuthenticated, "This call needs a session ticket");
        await BackendProblems.WriteAsync(Context, refusal);
    }

    private static AuthenticateResult Refused(BackendErrorCode code, string message) => AuthenticateResult.Fail(new BackendRefusal(code, message));
}
