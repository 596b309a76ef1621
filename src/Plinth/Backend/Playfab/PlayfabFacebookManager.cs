/*
 * Turns the callbacks of the social module and the backend client into promises. GetInitPromise
 * fetches both modules and the config, and the other methods work from those fields. Login and
 * LinkAccount each create one promise and hand it to a private method, which uses the social
 * profile if there is one and otherwise logs in socially and calls itself again with the same
 * promise. Login reports its failures as result values, while linking and unlinking reject. The
 * local profile's link changes only after the backend has confirmed it.
 */
using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>
/// Joins the social login to the backend account: logs in to the backend with the social access token (logging in
/// to the social platform first when needed), links the social account to the account logged in with the device,
/// unlinks it, and tells whether the account is linked. The link itself lives in the backend profile.
/// </summary>
/// <remarks>The social access token is a credential: it travels to the backend only and is never logged.</remarks>
[Configurable(typeof(PlayfabConfig))]
[DependsOnModules(typeof(IFacebookProfile), typeof(ICloudAuthentication), typeof(INetworkManager))]
[RegisteredModule]
public class PlayfabFacebookManager : Module, IFacebookCloudAuthentication
{
    public const string NoSocialModule = "IFacebookProfile Module not found";
    public const string NotConnected = "Cannot unlink facebook account! Not connected!";
    public const string NotLinked = "Facebook account not linked!";
    public const string PlatformNotSupported = "PLAYFAB: {0} platform not supported for linking device id.";

    /// <summary>
    /// Asks for the two payload parts that PlayfabProfile reads: the player profile for name and
    /// avatar, and the account info for the id and the social link.
    /// </summary>
    private static readonly GetPlayerCombinedInfoRequestParams _infoRequestParameters = new() { GetPlayerProfile = true, GetUserAccountInfo = true };

    /// <summary>
    /// Null until GetInitPromise has run, and afterwards too if the module is not found, so the
    /// methods check it before use.
    /// </summary>
    private IFacebookProfile? _facebook;
    private ICloudAuthentication? _auth;
    private PlayfabConfig _config = new();

    public PlayfabFacebookManager()
    {
    }

    public PlayfabFacebookManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    /// <summary>
    /// Starts with an empty handler so that raising it needs no null check. Raised after a token
    /// login, not after linking an account.
    /// </summary>
    public event Action OnLogin = static () => { };

    public FacebookProfile? Profile => _auth?.Profile?.FacebookProfile;

    private static IGameBackendClient Client => GameBackendClient.Current;

    protected override bool EnableDebugLog => _config.enableDebugLog;

    /// <summary>
    /// The failures handled in this class resolve the promise with a result other than success, so
    /// callers must look at the value and not wait for a rejection.
    /// </summary>
    public IPromise<CloudActionResult> Login() => LoginWithFacebook(Promise<CloudActionResult>.Create());

    public IPromise<FacebookProfile> LinkAccount()
    {
        Log("Trying to link Facebook account...");
        return LinkFacebookAccount(Promise<FacebookProfile>.Create());
    }

    /// <summary>
    /// The three checks run before any request, and each returns an already rejected promise with
    /// its own message, so the backend is asked only when there is a link to remove.
    /// </summary>
    public IPromise UnlinkAccount()
    {
        if (_facebook == null)
        {
            LogError("Cannot use Facebook. " + NoSocialModule);
            return Promise.Rejected(new NotImplementedException(NoSocialModule));
        }

        // The pattern also fails for a null module, which is why the callbacks below use _auth
        // without a check.
        if (_auth is not { Connected.Value: true })
        {
            return Promise.Rejected(new CloudRequestException(NotConnected));
        }

        if (!IsLinked())
        {
            return Promise.Rejected(new CloudRequestException(NotLinked));
        }

        Log("Trying to unlink Facebook account...");
        var unlinked = Promise.Create();
        Client.UnlinkFacebookAccount(
            new UnlinkFacebookAccountRequest(),
            _ =>
            {
                // Runs only on the backend's success reply, so a failed unlink leaves the profile
                // and the social session as they were. The local link is cleared before the
                // promise resolves, so a caller that then asks IsLinked gets false.
                _auth.Profile?.UnlinkFacebookProfile();
                _facebook.Logout();
                unlinked.Resolve();
                Log("Facebook account unlinked!");
            },
            error =>
            {
                unlinked.Reject(new CloudRequestException(error.ErrorMessage));
                Log("Error trying to unlink Facebook account! " + error.ErrorMessage);
            });
        return unlinked;
    }

    /// <summary>
    /// Answers from the profile in memory and sends no request. A missing module, login or profile
    /// gives false. Connected is not required here, unlike in UnlinkAccount.
    /// </summary>
    public bool IsLinked() => _auth is { LoggedIn: true } auth && auth.Profile?.LinkedToFacebook() == true;

    /// <summary>
    /// Links the device to the account the social login reached, so that the next start finds it with the device
    /// alone. Only phones have such an identifier; everywhere else this is refused and nothing is sent.
    /// </summary>
    public IPromise LinkDevice()
    {
        var platform = Application.Platform;
        // The label is both the log text and the mark of a supported platform: "ios" gives "IOS"
        // and goes on, while "windows" gives null and is rejected below.
        var label = platform switch
        {
            "android" => "Android",
            "ios" => "IOS",
            _ => null,
        };
        if (label == null)
        {
            return Promise.Rejected(new NotSupportedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, PlatformNotSupported, platform)));
        }

        var linked = Promise.Create();
        Client.LinkCustomId(
            new LinkCustomIdRequest { CustomId = DeviceIdentifiers.DeviceUniqueIdentifier },
            result =>
            {
                Log(label + " device linked: " + Json.Serialize(result));
                linked.Resolve();
            },
            error =>
            {
                // The log gets the error code as a number, while the rejection carries its text
                // form.
                Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, label + " device linking failed: {0}", (int)error.Error));
                linked.Reject(new CloudRequestException(error.Error.ToString()));
            });
        return linked;
    }

    protected override IPromise GetInitPromise()
    {
        _auth = App.GetModule<ICloudAuthentication>();
        _facebook = App.GetModule<IFacebookProfile>();
        // Without a configured module config the defaults apply, and the title id sent with the
        // login is then the default one.
        _config = GetModuleConfig<PlayfabConfig>() ?? new PlayfabConfig();
        return base.GetInitPromise();
    }

    /// <summary>
    /// Takes the promise as a parameter so that the second pass, after a social login, settles the
    /// one the caller already holds.
    /// </summary>
    private IPromise<CloudActionResult> LoginWithFacebook(Promise<CloudActionResult> promise)
    {
        if (_facebook == null)
        {
            LogError("Cannot use Facebook. " + NoSocialModule);
            return Promise<CloudActionResult>.Resolved(CloudActionResult.UnknownError);
        }

        if (_facebook.Profile is { } social)
        {
            Log("Logging to Facebook using access token...");
            // Every error reply to this request ends as AccountNotFound; UnknownError marks a
            // missing module or a failed social login.
            Client.LoginWithFacebook(
                new LoginWithFacebookRequest { AccessToken = social.AccessToken ?? string.Empty, TitleId = _config.titleId, InfoRequestParameters = _infoRequestParameters },
                result =>
                {
                    Log("Logged to Facebook. Getting player info...");
                    if (_auth == null)
                    {
                        promise.Resolve(CloudActionResult.UnknownError);
                        return;
                    }

                    // The promise is handed over here and not resolved by this method on success,
                    // so its outcome is up to ProcessExternalLogin. OnLogin follows that call, so
                    // handlers run after the payload was passed on. The promise of LinkDevice is
                    // ignored on purpose of the flow: a failed device link is logged and does not
                    // change the login result.
                    _auth.ProcessExternalLogin(result.InfoResultPayload, promise);
                    OnLogin();
                    LinkDevice();
                },
                error =>
                {
                    Log("Logging to Facebook using access token failed! " + error.ErrorMessage);
                    promise.Resolve(CloudActionResult.AccountNotFound);
                });
            return promise;
        }

        Log("Facebook profile not found. Logging in...");
        _facebook.Login().Then(
            result =>
            {
                if (result.Profile != null)
                {
                    Log("Logged in to Facebook. Proceeding...");
                    // The second pass reads _facebook.Profile again and not result.Profile, so the
                    // social module must have set its profile before it resolves; otherwise this
                    // would start another social login.
                    LoginWithFacebook(promise);
                    return;
                }

                Log("Logging to Facebook failed: " + result.Error);
                promise.Resolve(CloudActionResult.UnknownError);
            },
            e =>
            {
                Log("Logging to Facebook failed: " + e.Message);
                promise.Resolve(CloudActionResult.UnknownError);
            });
        return promise;
    }

    /// <summary>
    /// Has the same two passes as LoginWithFacebook, but failures reject the promise, because its
    /// value is a profile and cannot express an error.
    /// </summary>
    private IPromise<FacebookProfile> LinkFacebookAccount(Promise<FacebookProfile> promise)
    {
        if (_facebook == null)
        {
            LogError("Cannot use Facebook. " + NoSocialModule);
            return Promise<FacebookProfile>.Rejected(new NotImplementedException(NoSocialModule));
        }

        if (_facebook.Profile is { } social)
        {
            if (_auth == null)
            {
                promise.Reject(new CloudRequestException(CloudActionResult.UnknownError.ToString()));
                return promise;
            }

            // The link request is passed as an action together with the promise, so nothing is
            // sent until CheckLogin runs it.
            _auth.CheckLogin(
                () => Client.LinkFacebookAccount(
                    new LinkFacebookAccountRequest { AccessToken = social.AccessToken ?? string.Empty },
                    result =>
                    {
                        Log("Facebook account linked: " + Json.Serialize(result));
                        // Updates the profile in memory before resolving, so IsLinked can answer
                        // true without a new login.
                        _auth.Profile?.LinkFacebookProfile(social);
                        promise.Resolve(social);
                    },
                    error =>
                    {
                        Log("Facebook account linking failed: " + error.ErrorMessage);
                        promise.Reject(new CloudRequestException(error.ErrorMessage));
                    }),
                promise);
            return promise;
        }

        _facebook.Login().Then(
            result =>
            {
                // Needs both the success flag and a profile, whereas LoginWithFacebook goes on
                // with a profile alone.
                if (result.Success && result.Profile != null)
                {
                    LinkFacebookAccount(promise);
                }
                else
                {
                    promise.Reject(new CloudRequestException(string.Empty));
                }
            },
            e => promise.Reject(e));
        return promise;
    }
}
