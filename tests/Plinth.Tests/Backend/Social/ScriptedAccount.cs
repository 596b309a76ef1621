/*
 * Stands in for the account module so that a test decides when and how a request is answered.
 * Device login, reconnect, rename and cloud read return promises exposed as properties, which the
 * test settles; the upload and delete calls are resolved at once. LogIn and Logout change the
 * profile directly, while Names and Logouts record what the window asked for.
 */
using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Social;

/// <summary>An account module whose answers the test holds: each request hands out a promise the test settles.</summary>
public sealed class ScriptedAccount : DummyModule, ICloudAuthentication
{
    private readonly StatefulEvent<bool> _connected = new(false);
    private PlayfabProfile? _profile;

    public event Action<string> OnAppRedirectionReceived = static _ => { };

    public event Action OnLogin = static () => { };

    public event Action OnLoginAttempt = static () => { };

    /// <summary>
    /// The empty handler lets Logout raise the event without a null check when nobody has
    /// subscribed.
    /// </summary>
    public event Action OnLogout = static () => { };

    public event Action OnUserOpenedWebInterface = static () => { };

    public event Action<ICloudProfile> OnProfileChanged = static _ => { };

    public bool LoggedIn => _profile != null;

    public IStatefulEvent<bool> Connected => _connected;

    public ICloudProfile? Profile => _profile;

    public string LoggedInCustomId => string.Empty;

    public string TitleId => "T1";

    /// <summary>
    /// Created once per instance and returned to each caller, so a repeated request shares the
    /// promise, and a request made after it has settled is answered already.
    /// </summary>
    public Promise<CloudActionResult> DeviceLogin { get; } = Promise<CloudActionResult>.Create();

    public Promise<CloudActionResult> Reconnect { get; } = Promise<CloudActionResult>.Create();

    public Promise<SetDisplayNameResult> Rename { get; } = Promise<SetDisplayNameResult>.Create();

    public Promise<string?> CloudCopy { get; } = Promise<string?>.Create();

    public List<string> Names { get; } = [];

    public int Logouts { get; private set; }

    /// <summary>
    /// Puts the profile in place before Connected changes, so a listener to Connected can already
    /// read it. OnLogin and OnProfileChanged are not raised, so an open window gets no login event
    /// from this call.
    /// </summary>
    public void LogIn(string id, string name, bool connected = true)
    {
        _profile = new PlayfabProfile(new GetPlayerCombinedInfoResultPayload
        {
            AccountInfo = new UserAccountInfo { PlayFabId = id },
            PlayerProfile = new PlayerProfileModel { PlayerId = id, DisplayName = name },
        }, null);
        _connected.SetValue(connected);
    }

    public IPromise<SetDisplayNameResult> SetDisplayName(string name)
    {
        // Recorded before any answer exists, so a test can check the name while the rename is
        // still pending.
        Names.Add(name);
        return Rename;
    }

    public IPromise<CloudActionResult> Login() => Reconnect;

    public IPromise<CloudActionResult> LoginWithDeviceId() => DeviceLogin;

    public IPromise UploadData(string key, string data) => Promise.Resolved();

    public IPromise UploadSaveStorageData() => Promise.Resolved();

    public IPromise DeleteSaveStorageData() => Promise.Resolved();

    /// <summary>
    /// The key is ignored: this read and GetSaveStorageData share one promise, so a test need not
    /// know which of them the window uses.
    /// </summary>
    public IPromise<string?> GetData(string key) => CloudCopy;

    public IPromise<string?> GetSaveStorageData() => CloudCopy;

    /// <summary>
    /// Runs the callback at once whatever the login state, and leaves the promise untouched.
    /// </summary>
    public void CheckLogin<T>(Action callback, Promise<T> promiseToReject) => callback();

    public void Logout()
    {
        Logouts++;
        // Cleared before the event, so handlers that redraw from Profile see the logged-out state.
        _profile = null;
        OnLogout();
    }

    public void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise) => promise.Resolve(CloudActionResult.Success);

    public void NotifyAboutDisconnect() => _connected.SetValue(false);

    public void OpenWebInterface() => OnUserOpenedWebInterface();
}
