using System.Security.Claims;

namespace Backend;

/// <summary>Who a call is made by, as its session ticket says.</summary>
internal readonly record struct Caller(string PlayerId, string TitleId)
{
    public const string PlayerClaim = "player";
    public const string TitleClaim = "title";

    /// <summary>The caller the ticket authentication found; a call that reaches a handler without one is a fault of the routes.</summary>
    public static Caller Of(ClaimsPrincipal user) =>
        user.FindFirstValue(PlayerClaim) is { } player && user.FindFirstValue(TitleClaim) is { } title
            ? new Caller(player, title)
            : throw new InvalidOperationException("The call reached its handler without an authenticated caller.");

    public ClaimsPrincipal ToPrincipal(string scheme) =>
        new(new ClaimsIdentity([new Claim(PlayerClaim, PlayerId), new Claim(TitleClaim, TitleId)], scheme));
}
