/*
 * Turns the social SDK's callbacks into promises and keeps one login state for the rest of the
 * program. Login waits for the SDK to be initialized, then TryLoginToFacebook either refreshes a
 * session that is still open or asks for permissions. Both routes end in ProcessLogin or
 * RejectLogin, which settle the promise in _loginPromise. Module start takes the same refresh
 * route with no login promise waiting, so only the profile, the cached result and the event
 * change. Logout clears the three pieces of shared state: _loginPromise, _authResult and Profile.
 */
using System.Globalization;
using Engine;
using Plinth.Core;
using Sdk.Social;

namespace Plinth.Facebook;

/// <summary>
/// The social platform login: keeps the logged-in social user's profile (token, id, and the e-mail, name and picture
/// as they arrive), refreshes a login the platform kept from an earlier run when the module starts, logs in with the
/// configured read permissions and logs out. Every caller asking while a login runs shares that one login; a
/// successful login is cached until the logout.
/// </summary>
/// <remarks>The access token is a credential: it is never written to the log.</remarks>
[Configurable(typeof(FacebookAuthConfig))]
[RegisteredModule]
public class FacebookProfileManager : Module, IFacebookProfile
{
    /// <summary>
    /// Filled with the user id, height and width; avatarSize goes in twice, so id 42 at size 256
    /// gives "/42/picture?type=square&amp;height=256&amp;width=256".
    /// </summary>
    public const string PicturePath = "/{0}/picture?type=square&height={1}&width={2}";
    public const string UnknownError = "unknown error";
    public const string NullToken = "null token";
    public const string LoggedOut = "logged out";

    private FacebookAuthConfig _config = new();
    /// <summary>
    /// Set only while a login is out; it is emptied before the promise is resolved, so a
    /// continuation that calls Login again does not get the finished one.
    /// </summary>
    private Promise<FacebookAuthResult>? _loginPromise;
    /// <summary>
    /// Holds successes only: ProcessLogin writes it, Logout clears it and a failed attempt leaves
    /// it untouched.
    /// </summary>
    private FacebookAuthResult? _authResult;

    public FacebookProfileManager()
    {
    }

    public FacebookProfileManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action<FacebookProfile> OnLogin = static _ => { };

    public FacebookProfile? Profile { get; private set; }

    /// <summary>The social platform the module talks to.</summary>
    public static SocialSdk Sdk => SocialSdk.Current;

    public IPromise<FacebookAuthResult> Login()
    {
        if (_loginPromise != null)
        {
            return _loginPromise;
        }

        var promise = Promise<FacebookAuthResult>.Create();
        _loginPromise = promise;
        if (_authResult is { Success: true } cached)
        {
            _loginPromise = null;
            promise.Resolve(cached);
            return promise;
        }

        // _loginPromise must be set before this call: with an initialized SDK the action runs at
        // once, and ProcessLogin or RejectLogin settles whatever promise the field then holds.
        OnFacebookInit(TryLoginToFacebook);
        return promise;
    }

    public void Logout()
    {
        // The SDK logout may have to wait for initialization, while the local state below is
        // cleared without waiting for it.
        OnFacebookInit(static () =>
        {
            if (Sdk.IsLoggedIn)
            {
                Sdk.LogOut();
            }
        });
        _authResult = null;
        Profile = null;

        // A login still out is forgotten; its callers hear a failure rather than wait for ever.
        var pending = _loginPromise;
        _loginPromise = null;
        pending?.Resolve(new FacebookAuthResult { Success = false, Error = LoggedOut });
    }

    /// <summary>
    /// Only a missing config rejects. A failed token refresh still resolves, because
    /// TryRefreshToken runs its callback after either outcome, so a stale session does not stop the
    /// module from starting.
    /// </summary>
    protected override IPromise GetInitPromise()
    {
        var config = GetModuleConfig<FacebookAuthConfig>();
        if (config == null)
        {
            EngineLog.LogError("FacebookProfileManager needs its FacebookAuthConfig: the permissions and the picture size come from it.");
            return Promise.Rejected(new InvalidOperationException("FacebookProfileManager is not configured"));
        }

        _config = config;
        var ready = Promise.Create();
        OnFacebookInit(() =>
        {
            if (!Sdk.IsLoggedIn)
            {
                ready.Resolve();
                return;
            }

            TryRefreshToken(ready.Resolve);
        });
        return ready;
    }

    /// <summary>
    /// An empty raw result counts as a failure even when the SDK reports no error, so RejectLogin
    /// can receive an empty or null text.
    /// </summary>
    private static bool IsValidResult(SocialResult result) =>
        !result.Cancelled && string.IsNullOrEmpty(result.Error) && !string.IsNullOrEmpty(result.RawResult);

    /// <summary>
    /// A cancelled result fails even if it holds the key. A key that is missing without an SDK
    /// error yields UnknownError, so the caller has a text to reject with.
    /// </summary>
    private static bool ExtractResult(SocialResult result, string key, out object? value, out string error)
    {
        if (!result.Cancelled && result.ResultDictionary.TryGetValue(key, out var found))
        {
            value = found;
            error = string.Empty;
            return true;
        }

        value = null;
        error = string.IsNullOrEmpty(result.Error) ? UnknownError : result.Error;
        return false;
    }

    private static void OnFacebookInit(Action action)
    {
        if (Sdk.IsInitialized)
        {
            action();
        }
        else
        {
            Sdk.Init(action);
        }
    }

    private void TryLoginToFacebook()
    {
        if (Sdk.IsLoggedIn)
        {
            // The callback is empty because ProcessLogin and RejectLogin already settle the
            // waiting login; only module start needs to know when the refresh ends.
            TryRefreshToken(static () => { });
            return;
        }

        // The answer is passed through MainThread first, since handling it changes module state
        // and raises OnLogin.
        Sdk.LogInWithReadPermissions(_config.permisions, result => MainThread().Done(() =>
        {
            if (IsValidResult(result))
            {
                ProcessLogin(result.AccessToken);
            }
            else
            {
                RejectLogin(result.Error);
            }
        }));
    }

    private void TryRefreshToken(Action callback) => Sdk.RefreshCurrentAccessToken(result =>
    {
        if (IsValidResult(result))
        {
            ProcessLogin(result.AccessToken);
        }
        else
        {
            RejectLogin(result.Error);
        }

        callback();
    });

    /// <summary>
    /// Stores Profile and _authResult before raising OnLogin, so handlers already see the new
    /// login; the waiting callers are resolved last.
    /// </summary>
    private void ProcessLogin(SocialAccessToken? accessToken)
    {
        if (accessToken == null)
        {
            RejectLogin(NullToken);
            return;
        }

        var id = accessToken.UserId;
        var profile = new FacebookProfile { Id = id };
        // These three calls only start requests. The login does not wait for them, and each
        // promise settles or fails by itself.
        profile.Avatar = GetAvatar(id);
        profile.Email = GetEmail(id);
        profile.Name = GetName(id);
        profile.AccessToken = accessToken.TokenString;
        Profile = profile;
        _authResult = new FacebookAuthResult { Success = true, Profile = profile };
        OnLogin(profile);
        var pending = _loginPromise;
        _loginPromise = null;
        pending?.Resolve(_authResult);
    }

    /// <summary>
    /// Resolves with Success false instead of rejecting, which keeps Login's promise from failing;
    /// at a startup refresh no promise waits and only the log entry remains.
    /// </summary>
    private void RejectLogin(string? error)
    {
        EngineLog.LogError("Facebook login failed: " + error);
        var pending = _loginPromise;
        _loginPromise = null;
        pending?.Resolve(new FacebookAuthResult { Success = false, Error = error });
    }

    private IPromise<Texture> GetAvatar(string id)
    {
        var avatar = Promise<Texture>.Create();
        var path = string.Format(CultureInfo.InvariantCulture, PicturePath, id, _config.avatarSize, _config.avatarSize);
        Sdk.Api(path, result =>
        {
            if (!result.Cancelled && result.Texture != null)
            {
                avatar.Resolve(result.Texture);
            }
            else
            {
                avatar.Reject(new CloudRequestException(string.IsNullOrEmpty(result.Error) ? UnknownError : result.Error));
            }
        });
        return avatar;
    }

    private IPromise<string> GetEmail(string id) => GetField(id, "email");

    private IPromise<string> GetName(string id) => GetField(id, "name");

    /// <summary>
    /// Sends its own request for the single key, so e-mail and name cost two calls and one can fail
    /// without the other. A key present with a null value resolves to an empty string.
    /// </summary>
    private static IPromise<string> GetField(string id, string key)
    {
        var field = Promise<string>.Create();
        Sdk.Api("/" + id, result =>
        {
            if (ExtractResult(result, key, out var value, out var error))
            {
                field.Resolve(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
            }
            else
            {
                field.Reject(new CloudRequestException(error));
            }
        });
        return field;
    }

    private IPromise MainThread() => App.Timer?.WaitForMainThread() ?? Promise.Resolved();
}
