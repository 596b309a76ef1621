/*
 * Carries a login by title and custom id; CreateAccount stays false and InfoRequestParameters null
 * unless set.
 */
namespace Sdk.GameBackend;

public sealed class LoginWithCustomIdRequest
{
    public string TitleId { get; set; } = string.Empty;

    public string CustomId { get; set; } = string.Empty;

    public bool CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
