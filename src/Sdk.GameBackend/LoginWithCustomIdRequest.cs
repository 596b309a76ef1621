/*
 * Input of LoginWithCustomId; CreateAccount starts false, so a caller wanting a new account must
 * set it.
 */
namespace Sdk.GameBackend;

public sealed class LoginWithCustomIdRequest
{
    public string TitleId = string.Empty;

    public string CustomId = string.Empty;

    public bool CreateAccount;

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters;
}
