using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Playfab;

/// <summary>
/// The backend account module: logs the player in with a custom id taken from the device (creating the account on
/// first use), keeps the profile, tells whether the login is connected, renames, logs out, moves player data and
/// the cloud save, reads title data, checks the production package and opens the player's web page. Every backend
/// call goes through <see cref="GameBackendClient.Current"/>.
/// </summary>
/// <remarks>
/// What identifies or authenticates the player (the custom id, the session ticket, the login reply) is never
/// written to the log; the log says what happened and shows those values as <see cref="Hidden"/>.
/// </remarks>
[Configurable(typeof(PlayfabConfig))]
[DependsOnModules(typeof(INetworkManager))]
[UsesModule(typeof(IPrivacyPolicyProvider))]
[RegisteredModule]
public class PlayfabAuthManager : Module, ICloudAuthentication
{
    public const string SaveDataKey = "save_data";
    public const string ProductionBundleIdKey = "production_bundle_id";
    public const string Hidden = "(hidden)";
    public const string NotLoggedIn = "PLAYFAB: Not logged in";
    public const string EmptyPayload = "PLAYFAB: Empty payload!";
    public const float IdentifierWaitSeconds = 5f;
    public const float LoginWaitSeconds = 5f;

    private static readonly GetPlayerCombinedInfoRequestParams _infoRequestParameters = new() { GetPlayerProfile = true, GetUserAccountInfo = true };

    private readonly StatefulEvent<bool> _connected = new(false);
    private PlayfabConfig _config = new();
    private PlayfabProfile? _profile;
    private string _loggedInCustomId = string.Empty;

    public PlayfabAuthManager()
    {
    }

    public PlayfabAuthManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action<string> OnAppRedirectionReceived = static _ => { };

    public event Action OnLogin = static () => { };

    public event Action OnLoginAttempt = static () => { };

    public event Action OnLogout = static () => { };

    public event Action OnUserOpenedWebInterface = static () => { };

    public event Action<ICloudProfile> OnProfileChanged = static _ => { };

    public bool LoggedIn => _profile != null && Client.IsClientLoggedIn();

    public IStatefulEvent<bool> Connected => _connected;

    public ICloudProfile? Profile => _profile;

    public string LoggedInCustomId => _loggedInCustomId;

    public string TitleId => _config.titleId;

    /// <summary>The client the module talks through.</summary>
    public static IGameBackendClient Client => GameBackendClient.Current;

    protected override bool EnableDebugLog => _config.enableDebugLog;

    public IPromise<CloudActionResult> Login()
    {
        if (LoggedIn && _connected.Value && Client.IsClientLoggedIn())
        {
            return Promise<CloudActionResult>.Resolved(CloudActionResult.Success);
        }

        return LoginWithDeviceId();
    }

    public IPromise<CloudActionResult> LoginWithDeviceId()
    {
        var promise = Promise<CloudActionResult>.Create();
        GetCustomId().Done(id => LoginWithCustomId(id, createAccount: true)
            .Then(result => promise.Resolve(result), error => promise.Reject(error)));
        return promise;
    }

    public void CheckLogin<T>(Action callback, Promise<T> promiseToReject)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(promiseToReject);
        if (LoggedIn && _connected.Value)
        {
            callback();
            return;
        }

        Login().Then(
            result =>
            {
                if (result == CloudActionResult.Success)
                {
                    callback();
                }
                else
                {
                    promiseToReject.Reject(new CloudRequestException(result.ToString()));
                }
            },
            // A rejected login settles the caller too, instead of leaving it waiting.
            error => promiseToReject.Reject(error));
    }

    public void Logout()
    {
        Client.ForgetAllCredentials();
        _profile = null;
        App.Storage?.Delete<PlayfabProfile>();
        OnLogout();
    }

    public void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise) =>
        ProcessPlayerInfo(payload as GetPlayerCombinedInfoResultPayload, promise);

    public void NotifyAboutDisconnect() => _connected.SetValue(false);

    public IPromise<SetDisplayNameResult> SetDisplayName(string name)
    {
        if (!_connected.Value)
        {
            return Promise<SetDisplayNameResult>.Rejected(new CloudRequestException("Not connected"));
        }

        var promise = Promise<SetDisplayNameResult>.Create();
        Client.UpdateUserTitleDisplayName(
            new UpdateUserTitleDisplayNameRequest { DisplayName = name },
            result =>
            {
                PlayfabLog("DisplayName changed: " + result.DisplayName);
                if (_profile != null)
                {
                    _profile.SetName(result.DisplayName);
                    OnProfileChanged(_profile);
                }

                promise.Resolve(SetDisplayNameResult.Success);
            },
            error =>
            {
                PlayfabLog("Error trying to set DisplayName: " + error.Error);
                promise.Resolve(SetDisplayNameResult.UnknownError);
            });
        return promise;
    }

    /// <summary>Links another custom id to the logged-in account; it becomes <see cref="LoggedInCustomId"/>.</summary>
    public IPromise LinkNewCustomId(string newId)
    {
        var promise = Promise.Create();
        Client.LinkCustomId(
            new LinkCustomIdRequest { CustomId = newId },
            _ =>
            {
                _loggedInCustomId = newId;
                promise.Resolve();
            },
            error => promise.Reject(new CloudRequestException(error.ErrorMessage)));
        return promise;
    }

    /// <summary>Another player's public profile.</summary>
    public IPromise<PlayerProfileModel> GetProfile(string playerId)
    {
        var promise = Promise<PlayerProfileModel>.Create();
        Client.GetPlayerProfile(
            new GetPlayerProfileRequest { PlayFabId = playerId },
            result =>
            {
                if (result.PlayerProfile != null)
                {
                    promise.Resolve(result.PlayerProfile);
                }
                else
                {
                    promise.Reject(new CloudRequestException(global::Plinth.Network.NetworkManager.EmptyResponse));
                }
            },
            error => promise.Reject(new CloudRequestException(error.ErrorMessage)));
        return promise;
    }

    public static CloudActionResult GetLoginResultFromCode(BackendErrorCode code) =>
        code is BackendErrorCode.AccountNotFound or BackendErrorCode.AccountDeleted ? CloudActionResult.AccountNotFound : CloudActionResult.UnknownError;

    public IPromise UploadData(string key, string data)
    {
        var promise = Promise.Create();
        Client.UpdateUserData(
            new UpdateUserDataRequest { Data = new Dictionary<string, string> { [key] = data }, Permission = UserDataPermission.Public },
            result =>
            {
                PlayfabLog("data saved: " + key + ", data version " + result.DataVersion);
                promise.Resolve();
            },
            error =>
            {
                PlayfabLog("data saving error: " + error.ErrorMessage);
                promise.Reject(new CloudRequestException(error.ErrorMessage));
            });
        return promise;
    }

    public IPromise UploadSaveStorageData() =>
        LoggedIn && App.Storage != null
            ? UploadData(SaveDataKey, App.Storage.GetRawCompressedSave())
            : Promise.Rejected(new CloudRequestException(NotLoggedIn));

    public IPromise UploadSaveStorageData(string rawSave) =>
        LoggedIn ? UploadData(SaveDataKey, rawSave) : Promise.Rejected(new CloudRequestException(NotLoggedIn));

    public IPromise DeleteSaveStorageData() =>
        LoggedIn ? UploadData(SaveDataKey, string.Empty) : Promise.Rejected(new CloudRequestException(NotLoggedIn));

    public IPromise<string?> GetData(string key)
    {
        if (!Client.IsClientLoggedIn())
        {
            return Promise<string?>.Resolved(null);
        }

        var promise = Promise<string?>.Create();
        Client.GetUserData(
            new GetUserDataRequest { Keys = [key] },
            result =>
            {
                if (result.Data != null && result.Data.TryGetValue(key, out var record))
                {
                    promise.Resolve(record.Value ?? string.Empty);
                    return;
                }

                PlayfabLog("Cannot get data: " + key);
                promise.Reject(new CloudDataNotFoundException("Cannot get data with key " + key)
                {
                    Outcome = key == SaveDataKey ? "No cloud save yet" : "No cloud data under '" + key + "' yet",
                });
            },
            error =>
            {
                PlayfabLog("Cannot get data: " + error.ErrorMessage);
                promise.Reject(new CloudRequestException(error.ErrorMessage));
            });
        return promise;
    }

    public IPromise<string?> GetSaveStorageData() => GetData(SaveDataKey);

    /// <summary>One title-data value; rejected "Empty response" when the title has none under the key.</summary>
    public IPromise<string> GetTitleData(string key)
    {
        var promise = Promise<string>.Create();
        ReadTitleData(key, value => promise.Resolve(value), error => promise.Reject(new CloudRequestException(error)));
        return promise;
    }

    /// <summary>
    /// Opens the player's web page. The page's link carries a one-time token the service issues for it, never the
    /// custom id, so a link that leaks (history, a shared screen) cannot log anyone in.
    /// </summary>
    public void OpenWebInterface()
    {
        var host = WebHost();
        if (string.IsNullOrEmpty(_loggedInCustomId) || !Client.IsClientLoggedIn())
        {
            OpenWebAddress(host);
            OnUserOpenedWebInterface();
            return;
        }

        Client.GetWebPageToken(
            new GetWebPageTokenRequest(),
            result =>
            {
                OpenWebAddress(host + "/user?id=" + Uri.EscapeDataString(result.Token) + "&titleId=" + Uri.EscapeDataString(_config.titleId));
                OnUserOpenedWebInterface();
            },
            error =>
            {
                PlayfabLog("Cannot open the web page: " + error.Error);
                OpenWebAddress(host);
                OnUserOpenedWebInterface();
            });
    }

    protected override IPromise GetInitPromise()
    {
        var storage = App.Storage;
        if (storage != null && storage.Exists<PlayfabProfile>())
        {
            _profile = storage.Load<PlayfabProfile>();
        }

        _config = GetModuleConfig<PlayfabConfig>() ?? new PlayfabConfig();
        if (string.IsNullOrEmpty(_config.titleId))
        {
            LogError("You need to specify Playfab Title Id in the PlayfabConfig");
            return Promise.Rejected(new InvalidOperationException("PlayfabAuthManager is not configured"));
        }

        Client.SetTitleId(_config.titleId);
        IPromise<bool> consent;
        if (App.GetModule<IPrivacyPolicyProvider>() is { } provider)
        {
            consent = provider.Comply();
        }
        else
        {
            consent = Promise<bool>.Resolved(true);
            if (_config.useAdvertisementdIdForAuth)
            {
                EngineLog.LogError("Using advertisement id without IPrivacyPolicyProvider. Consider adding it!");
            }
        }

        var init = Promise.Create();
        consent.Done(agreed =>
        {
            if (!agreed)
            {
                // Without consent nothing online may run; the start-up stays pending while the application quits.
                Application.Quit();
                return;
            }

            LoginWithDeviceId().Then(_ => init.Resolve(), _ => init.Resolve());
        });
        return init;
    }

    private IPromise<CloudActionResult> LoginWithCustomId(string id, bool createAccount)
    {
        OnLoginAttempt();
        var promise = Promise<CloudActionResult>.Create();
        PlayfabLog("Trying to log into playfab with id '" + Hidden + "'...Create account: " + createAccount);
        var inCall = true;
        Client.LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = id, TitleId = _config.titleId, CreateAccount = createAccount, InfoRequestParameters = _infoRequestParameters },
            result => OnMainThread(inCall, () =>
            {
                // A reply after the time-out still counts: the login is made, only its caller heard Timeout.
                _loggedInCustomId = id;
                ProcessPlayerInfo(result.InfoResultPayload, promise);
                PlayfabLog("Logged in using custom device id: new account: " + result.NewlyCreated + ", '" + Hidden + "'. json: " + Hidden);
            }),
            error => OnMainThread(inCall, () =>
            {
                PlayfabLog("Login using custom device id failed: " + error.Error);
                _connected.SetValue(false);
                promise.Resolve(GetLoginResultFromCode(error.Error));
            }));
        inCall = false;

        var timeout = Promise<CloudActionResult>.Create();
        App.Timer?.WaitForUnscaled(LoginWaitSeconds).Done(() =>
        {
            if (promise.CurrentState == PromiseState.Pending)
            {
                timeout.Resolve(CloudActionResult.Timeout);
            }
        });
        return Promise<CloudActionResult>.Race([timeout, promise]);
    }

    /// <summary>
    /// The client may call back on a worker; the game's client already calls back on the main thread, and posting
    /// again from there would hold the login's answer for one more frame. An answer given inside the call itself still
    /// waits for the next frame, so the caller's own code after the call runs first.
    /// </summary>
    private static void OnMainThread(bool inCall, Action action)
    {
        if (!inCall && Dispatcher.IsOnMainThread)
        {
            action();
        }
        else
        {
            Dispatcher.RunOnMainThread(action);
        }
    }

    private void ProcessPlayerInfo(GetPlayerCombinedInfoResultPayload? payload, Promise<CloudActionResult> promise)
    {
        if (payload == null)
        {
            PlayfabLog("ProcessPlayerInfo failed! Empty payload");
            promise.Reject(new CloudRequestException(EmptyPayload));
            return;
        }

        _profile = new PlayfabProfile(payload, App.Net);
        OnLogin();
        App.Storage?.Save(_profile);
        if (_config.validateProductionBundleId)
        {
            CheckProductionBundleId();
        }

        _connected.SetValue(true);
        promise.Resolve(CloudActionResult.Success, waitForMainThread: true);
    }

    // A title without the key, or a failed read, is no reason to redirect anyone: nothing happens, and nothing is
    // logged as an error.
    private void CheckProductionBundleId() => Plinth.Core.App.InitPromise.Done(() => ReadTitleData(
        ProductionBundleIdKey,
        id =>
        {
            if (string.Equals(id, App.Boot.GlobalConfig?.bundleId, StringComparison.Ordinal))
            {
                return;
            }

            // The id ends up in a store address: one that is not a package id is nobody's to open.
            if (!StoreLinks.IsPackageId(id))
            {
                PlayfabLog("The production bundle id is not a package id; ignored.");
                return;
            }

            PlayfabLog("Production bundle ids does not match! Actual bundle id: " + id);
            OnAppRedirectionReceived(id);
        },
        static _ => { }));

    private void ReadTitleData(string key, Action<string> found, Action<string> failed) => Client.GetTitleData(
        new GetTitleDataRequest { Keys = [key] },
        result =>
        {
            if (result.Data != null && result.Data.TryGetValue(key, out var value))
            {
                found(value);
            }
            else
            {
                failed(global::Plinth.Network.NetworkManager.EmptyResponse);
            }
        },
        error => failed(error.Error.ToString()));

    private IPromise<string> GetCustomId()
    {
        var deviceId = DeviceIdentifiers.DeviceUniqueIdentifier;
        if (!_config.useAdvertisementdIdForAuth)
        {
            return Promise<string>.Resolved(deviceId);
        }

        if (Application.IsEditor)
        {
#if DEBUG
            if (!string.IsNullOrEmpty(_config.debugEditorDeviceId))
            {
                return Promise<string>.Resolved(_config.debugEditorDeviceId);
            }
#endif
            return Promise<string>.Resolved(deviceId);
        }

        var answered = Promise<string>.Create();
        DeviceIdentifiers.RequestAdvertisingIdentifier((id, error) =>
        {
            if (!string.IsNullOrEmpty(id))
            {
                answered.Resolve(id);
                return;
            }

            PlayfabLog("Cannot get Advertising Identifier: " + error);
            answered.Resolve(deviceId);
        });
        if (answered.CurrentState != PromiseState.Pending)
        {
            return answered;
        }

        var waited = Promise<string>.Create();
        App.Timer?.WaitForUnscaled(IdentifierWaitSeconds).Done(() =>
        {
            if (waited.CurrentState == PromiseState.Pending)
            {
                waited.Resolve(deviceId);
            }
        });
        return Promise<string>.Race([answered, waited]);
    }

    private string WebHost()
    {
        var host = string.IsNullOrEmpty(_config.host) ? Client.BaseAddress?.GetLeftPart(UriPartial.Authority) ?? string.Empty : _config.host;
        return host.TrimEnd('/');
    }

    private void OpenWebAddress(string address)
    {
        if (!StoreLinks.IsWebAddress(address))
        {
            PlayfabLog("The web page address is not an http or https address; nothing is opened.");
            return;
        }

        Application.OpenUrl(address);
    }

    /// <summary>Every message hops to the main thread first, since the client may call back from anywhere.</summary>
    private void PlayfabLog(string message)
    {
        if (App.Timer is { } timer)
        {
            timer.WaitForMainThread().Done(() => Log("PLAYFAB: " + message));
        }
        else
        {
            Log("PLAYFAB: " + message);
        }
    }
}
