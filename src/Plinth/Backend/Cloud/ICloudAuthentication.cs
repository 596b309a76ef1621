namespace Plinth.Core;

/// <summary>
/// The backend account: login, profile, display name, player data, the cloud save and the player's web page.
/// Every caller reaches it through <c>IApp.GetModule&lt;ICloudAuthentication&gt;()</c>.
/// </summary>
public interface ICloudAuthentication : IModule
{
    /// <summary>The title's production package id differs from the running one; the argument is the production id.</summary>
    event Action<string> OnAppRedirectionReceived;

    /// <summary>A login produced a new profile: raised before the profile is saved and before <see cref="Connected"/> turns true.</summary>
    event Action OnLogin;

    /// <summary>A device login request is about to be sent.</summary>
    event Action OnLoginAttempt;

    event Action OnLogout;

    event Action OnUserOpenedWebInterface;

    /// <summary>The display name changed.</summary>
    event Action<ICloudProfile> OnProfileChanged;

    /// <summary>A profile is present and the backend client holds a live login.</summary>
    bool LoggedIn { get; }

    /// <summary>Whether the login is believed usable: true after a successful login, false after a failed one or a reported disconnect.</summary>
    IStatefulEvent<bool> Connected { get; }

    /// <summary>The current profile, also one loaded from the save while not yet logged in; none after a logout.</summary>
    ICloudProfile? Profile { get; }

    /// <summary>The custom id of the last successful device login (or the last linked one).</summary>
    string LoggedInCustomId { get; }

    string TitleId { get; }

    /// <summary>Renames the player on the backend; rejected "Not connected" while not connected.</summary>
    IPromise<SetDisplayNameResult> SetDisplayName(string name);

    /// <summary>Reuses the live login, or logs in with the device.</summary>
    IPromise<CloudActionResult> Login();

    /// <summary>Always a fresh device login.</summary>
    IPromise<CloudActionResult> LoginWithDeviceId();

    /// <summary>Writes one player-data key; rejected with the backend's message.</summary>
    IPromise UploadData(string key, string data);

    /// <summary>Writes the current raw save to "save_data"; rejected "PLAYFAB: Not logged in" without a login.</summary>
    IPromise UploadSaveStorageData();

    /// <summary>Uploads <paramref name="rawSave"/>, a raw save the storage already made, as the cloud copy.</summary>
    IPromise UploadSaveStorageData(string rawSave) => UploadSaveStorageData();

    /// <summary>Writes the empty string to "save_data".</summary>
    IPromise DeleteSaveStorageData();

    /// <summary>
    /// Reads one player-data key: nothing (null) without a live login, the value when the key holds one; rejected
    /// with <see cref="CloudDataNotFoundException"/> when the player never wrote the key, and with another error
    /// when the read itself failed.
    /// </summary>
    IPromise<string?> GetData(string key);

    /// <summary><see cref="GetData"/> of "save_data".</summary>
    IPromise<string?> GetSaveStorageData();

    /// <summary>Runs <paramref name="callback"/> once logged in; else rejects <paramref name="promiseToReject"/> with the login's outcome.</summary>
    void CheckLogin<T>(Action callback, Promise<T> promiseToReject);

    /// <summary>Forgets the stored credentials and the profile.</summary>
    void Logout();

    /// <summary>Adopts a login another module made (a combined-info login payload).</summary>
    void ProcessExternalLogin(object? payload, Promise<CloudActionResult> promise);

    /// <summary>Marks the login as not connected.</summary>
    void NotifyAboutDisconnect();

    /// <summary>Opens the player's web page.</summary>
    void OpenWebInterface();
}
