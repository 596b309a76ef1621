namespace Sdk.GameBackend;

/// <summary>A login with the social platform's access token; the account must already be linked to that social user.</summary>
public sealed class LoginWithFacebookRequest
{
    public string TitleId = string.Empty;

    /// <summary>The social access token; a credential, never logged.</summary>
    public string AccessToken = string.Empty;

    public bool CreateAccount;

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters;
}
