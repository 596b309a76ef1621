using Engine;

namespace Plinth.Core;

/// <summary>
/// The cloud-save steps of the idle-game module: at start-up, a device without a local game adopts the cloud
/// copy (only one with a timestamp; an empty or deleted copy is not a save); then the current save is uploaded
/// every <see cref="Frequency"/> seconds of real time, whatever the outcome of the last upload.
/// </summary>
/// <remarks>
/// A login can answer after the start-up has given up on it. Then the start-up step could not look at the cloud,
/// and the first upload would put the new, empty game over the player's real progress. So a device that started
/// without a local game holds its uploads until the cloud copy has been looked at, which happens as soon as the
/// login connects.
/// </remarks>
public sealed class CloudSaveSync : ISaveTimers
{
    private readonly ICloudAuthentication _auth;
    private readonly ISaveStorage _storage;
    private readonly ITimer _timer;
    private bool _checkPending;
    private bool _uploading;
    private CloudSaveOwner _owner;
    private string? _declinedFor;
    private bool _switchCheckRunning;

    // Each start arms its own chain of waits; a wait armed before a stop must not upload after it.
    private int _run;
    private Promise? _inFlight;

    public CloudSaveSync(ICloudAuthentication auth, ISaveStorage storage, ITimer timer, float frequency = 60f)
    {
        _auth = auth ?? throw new ArgumentNullException(nameof(auth));
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        Frequency = frequency;
        _owner = storage.Load<CloudSaveOwner>() ?? new CloudSaveOwner();
        storage.RegisterState(() => _owner);
        storage.OnAfterLoad += () => _owner = storage.Load<CloudSaveOwner>() ?? new CloudSaveOwner();
        auth.Connected.OnValueChanged += OnConnectedForOwner;
    }

    /// <summary>
    /// Shows the player another account's cloud copy and answers whether to take it. By default the confirmation
    /// window of the windows module; without one the answer is "no", so nothing is uploaded over the copy.
    /// </summary>
    public Func<string, IPromise<bool>> OfferCloudSave { get; set; } = DefaultOffer;

    /// <summary>The account the local save belongs to; empty until it met one.</summary>
    public string Owner => _owner.accountId;

    /// <summary>Whether uploads are held because the logged-in account is not the save's owner.</summary>
    public bool HeldForAccountSwitch => CurrentAccount is { } account && _owner.accountId.Length > 0 && _owner.accountId != account;

    public float Frequency { get; }

    /// <summary>Runs before each upload; the owner writes the save there, so the copy sent holds the records of now.</summary>
    public Action? BeforeUpload { get; set; }

    /// <summary>Whether uploads wait for the cloud copy to be looked at.</summary>
    public bool CheckPending => _checkPending;

    /// <summary>Raised when the cloud copy replaced the local save.</summary>
    public event Action OnCloudSaveAdopted = static () => { };

    private string? CurrentAccount => _auth.LoggedIn ? _auth.Profile?.Id : null;

    /// <summary>
    /// The start-up step. With a local game nothing happens. Without one and logged in, the cloud copy is read and
    /// adopted when it has a timestamp; a copy never written is nothing to adopt, while a failed read rejects the
    /// step. Without one and not logged in, the read waits for the login to connect.
    /// </summary>
    public IPromise RunStartUpCheck(bool hasLocalGame)
    {
        if (hasLocalGame)
        {
            return Promise.Resolved();
        }

        if (!_auth.LoggedIn)
        {
            _checkPending = true;
            _auth.Connected.OnValueChanged -= OnConnectedChanged;
            _auth.Connected.OnValueChanged += OnConnectedChanged;
            return Promise.Resolved();
        }

        return ReadAndAdopt();
    }

    /// <summary>Starts the upload timer; a second call changes nothing.</summary>
    public void StartUploads()
    {
        if (_uploading)
        {
            return;
        }

        _uploading = true;
        ArmUpload(++_run);
    }

    /// <summary>
    /// Stops the upload timer; the promise settles once an upload already sent has been answered, so nothing this
    /// timer sent can land after what the caller does next.
    /// </summary>
    public IPromise StopUploads()
    {
        _uploading = false;
        _run++;
        if (_inFlight == null)
        {
            return Promise.Resolved();
        }

        var stopped = Promise.Create();
        _inFlight.Always(stopped.Resolve);
        return stopped;
    }

    IPromise ISaveTimers.StopSaveTimers() => StopUploads();

    void ISaveTimers.StartSaveTimers() => StartUploads();

    private void ArmUpload(int run) => _timer.WaitForUnscaled(Frequency).Done(() =>
    {
        if (run != _run)
        {
            return;
        }

        if (_checkPending)
        {
            ArmUpload(run);
            return;
        }

        ClaimUnownedSave();
        if (HeldForAccountSwitch)
        {
            CheckAccountSwitch();
            ArmUpload(run);
            return;
        }

        var upload = Promise.Create();
        _inFlight = upload;
        // The copy sent is the text the write just stored, not a second serialization of the same records.
        _storage.ReuseWrittenSave(() =>
        {
            BeforeUpload?.Invoke();
            return _auth.UploadSaveStorageData();
        }).Then(() => Uploaded(upload, run), _ => Uploaded(upload, run));
    });

    private void Uploaded(Promise upload, int run)
    {
        if (_inFlight == upload)
        {
            _inFlight = null;
        }

        upload.Resolve();
        if (run == _run)
        {
            ArmUpload(run);
        }
    }

    private void OnConnectedChanged(bool connected)
    {
        if (!connected || !_checkPending || !_auth.LoggedIn)
        {
            return;
        }

        _auth.Connected.OnValueChanged -= OnConnectedChanged;
        ReadAndAdopt().Then(() => _checkPending = false, e =>
        {
            // The copy could not be read: uploads stay held, and the next connection tries again.
            EngineLog.LogWarning("The cloud save could not be read: " + e.Message);
            _auth.Connected.OnValueChanged -= OnConnectedChanged;
            _auth.Connected.OnValueChanged += OnConnectedChanged;
        });
    }

    private static IPromise<bool> DefaultOffer(string rawSave) =>
        AppAccess.Current()?.Windows is { } windows
            ? windows.Show<global::Plinth.Playfab.SyncCloudSaveWindowPopUp, string, bool>(rawSave)
            : Promise<bool>.Resolved(false);

    private IPromise ReadAndAdopt()
    {
        var step = Promise.Create();
        var account = CurrentAccount;
        _auth.GetSaveStorageData().Then(
            text =>
            {
                if (!string.IsNullOrEmpty(text) && _storage.GetSaveTimestamp(text) != 0)
                {
                    _storage.LoadRawSave(text);
                    OnCloudSaveAdopted();
                }

                Own(account);
                _checkPending = false;
                step.Resolve();
            },
            error =>
            {
                if (error is CloudDataNotFoundException)
                {
                    // A new account: there is no copy, and nothing is wrong.
                    Own(account);
                    _checkPending = false;
                    step.Resolve();
                    return;
                }

                step.Reject(error);
            });
        return step;
    }

    private void Own(string? account)
    {
        if (!string.IsNullOrEmpty(account))
        {
            _owner.accountId = account;
        }
    }

    /// <summary>A save that never met an account (made before saves had owners) belongs to the first one it meets.</summary>
    private void ClaimUnownedSave()
    {
        if (_owner.accountId.Length == 0 && !_checkPending && CurrentAccount is { } account)
        {
            _owner.accountId = account;
        }
    }

    private void OnConnectedForOwner(bool connected)
    {
        if (!connected)
        {
            return;
        }

        ClaimUnownedSave();
        if (HeldForAccountSwitch)
        {
            CheckAccountSwitch();
        }
    }

    /// <summary>Looks at the cloud copy of the account the login reached, once per account and run.</summary>
    private void CheckAccountSwitch()
    {
        var account = CurrentAccount;
        if (_switchCheckRunning || account == null || account == _declinedFor)
        {
            return;
        }

        _switchCheckRunning = true;
        _auth.GetSaveStorageData().Then(
            text =>
            {
                if (CurrentAccount != account)
                {
                    // Another login came in meanwhile; its own check follows.
                    _switchCheckRunning = false;
                    return;
                }

                if (string.IsNullOrEmpty(text) || _storage.GetSaveTimestamp(text) == 0)
                {
                    // The account has no game to lose: this save becomes its copy.
                    _switchCheckRunning = false;
                    Own(account);
                    return;
                }

                OfferCloudSave(text).Then(
                    accepted => Chosen(account, text, accepted),
                    _ => Chosen(account, text, accepted: false));
            },
            error =>
            {
                _switchCheckRunning = false;
                if (error is CloudDataNotFoundException)
                {
                    Own(account);
                    return;
                }

                // Unreadable now: uploads stay held, and the next tick or connection asks again.
                EngineLog.LogWarning("The cloud save of the account logged in could not be read; uploads wait: " + error.Message);
            });
    }

    private void Chosen(string account, string text, bool accepted)
    {
        _switchCheckRunning = false;
        if (!accepted)
        {
            // The player keeps this save; the account's copy stays as it is, and this save never goes over it.
            _declinedFor = account;
            EngineLog.Log("The cloud save of the account logged in was declined; this game is not uploaded to that account.");
            return;
        }

        if (CurrentAccount != account)
        {
            return;
        }

        AppAccess.Current()?.Windows?.HideAll();
        CloudSaveBackup.Adopt(_storage, text);
        Own(account);
        OnCloudSaveAdopted();
    }
}
