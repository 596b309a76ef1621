using System.Runtime.InteropServices;
using System.Security.Cryptography;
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
/// Each upload also looks at the copy first: one that another device uploaded after this save last matched the
/// cloud (its mark is neither this save's nor the one it was based on) is newer progress, and a device that fell
/// behind must not put its older game over it. The player is offered that copy instead; declined, it stays as it is.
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
    private bool _offerOpen;

    // Each start arms its own chain of waits; a wait armed before a stop must not upload after it.
    private int _run;
    private Promise? _inFlight;

    // What the check needs of the copy this device sent last, read from it on a worker: the next check, which finds
    // the cloud still holding that copy (the usual case), knows it by its digest and neither decompresses nor parses
    // the whole save on the frame.
    private volatile SentCopy? _sent;

    public CloudSaveSync(ICloudAuthentication auth, ISaveStorage storage, ITimer timer, float frequency = 60f)
    {
        _auth = auth ?? throw new ArgumentNullException(nameof(auth));
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        Frequency = frequency;
        _owner = storage.Load<CloudSaveOwner>() ?? new CloudSaveOwner();
        storage.RegisterState(() => _owner);
        storage.OnAfterLoad += OwnerLoaded;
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

    /// <summary>
    /// Writes the save before each upload and gives the raw save that write stored, which is the copy sent: it holds the
    /// records of now. Without it, each upload sends a fresh export of the records held.
    /// </summary>
    public Func<IPromise<string>>? WriteForUpload { get; set; }

    /// <summary>Whether uploads wait for the cloud copy to be looked at.</summary>
    public bool CheckPending => _checkPending;

    /// <summary>Whether the start-up step (or its later run, once the login connected) adopted the cloud copy.</summary>
    public bool AdoptedAtStartUp { get; private set; }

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

        var account = CurrentAccount;
        if (account != null && account == _declinedFor)
        {
            // The player kept this game over the account's copy: it is never uploaded over it in this run.
            ArmUpload(run);
            return;
        }

        var upload = Promise.Create();
        _inFlight = upload;
        if (account == null)
        {
            // Not logged in: the account module refuses at once, and the next tick tries again.
            Send(upload, run);
            return;
        }

        _auth.GetSaveStorageData().Then(
            text =>
            {
                if (run != _run || CurrentAccount != account)
                {
                    Uploaded(upload, run);
                    return;
                }

                if (!string.IsNullOrEmpty(text) && IsNewerElsewhere(text))
                {
                    EngineLog.Log("The cloud save was uploaded by another device since this game last matched it; it is offered instead of being overwritten.");
                    Offer(account, text);
                    Uploaded(upload, run);
                    return;
                }

                Send(upload, run);
            },
            error =>
            {
                if (run == _run && error is CloudDataNotFoundException)
                {
                    Send(upload, run);
                    return;
                }

                // The copy cannot be looked at now: nothing goes up over what it may hold; the next tick asks again.
                Uploaded(upload, run);
            });
    });

    private void Send(Promise upload, int run)
    {
        // The copy sent is the text the write stored, made off the frame, not a second serialization of the same
        // records; its mark is new, so the device that adopts it, and this one, know it again.
        var revision = Guid.NewGuid().ToString("N");
        _owner.revision = revision;
        var written = WriteForUpload?.Invoke() ?? Promise<string>.Resolved(_storage.GetRawCompressedSave());
        written.Then(
            raw =>
            {
                if (run != _run)
                {
                    // Stopped while the text was made: nothing of this timer goes up after the stop.
                    Uploaded(upload, run);
                    return;
                }

                // Whether or not the answer says it arrived: the copy is known by its digest, so one never stored is
                // never matched.
                Task.Run(() => _sent = SentCopy.Of(raw));
                _auth.UploadSaveStorageData(raw).Then(
                    () =>
                    {
                        _owner.basedOn = revision;
                        Uploaded(upload, run);
                    },
                    _ => Uploaded(upload, run));
            },
            e =>
            {
                EngineLog.LogWarning("The save could not be made for its upload; the next tick tries again: " + e.Message);
                Uploaded(upload, run);
            });
    }

    /// <summary>A finished reading of the copy this upload sent, once the worker has read it (for tests).</summary>
    internal bool KnowsSentCopy => _sent != null;

    /// <summary>Whether the copy carries a mark this save never had: another device uploaded it since.</summary>
    internal bool IsNewerElsewhere(string text)
    {
        var (timestamped, mark) = _sent is { } sent && sent.Holds(text) ? (sent.Timestamped, sent.Mark) : ReadCopy(text);

        // A copy without a mark comes from a build before marks; the account's owner rule alone guards it.
        return timestamped && mark.Length > 0 && mark != _owner.revision && mark != _owner.basedOn;
    }

    /// <summary>Whether a raw save holds a document with a timestamp, and its mark when it does.</summary>
    private static (bool Timestamped, string Mark) ReadCopy(string text)
    {
        // Decompressed once, and its timestamp read from the text alone: building the copy's records to read one number
        // would cost the whole save's objects (and, the first time, the reader's contracts for all their types).
        string document;
        try
        {
            document = Json.CutOverlongDigits(Json.Decompress(text));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return (false, string.Empty);
        }

        return Json.ReadDocumentTimestamp(document) == 0 ? (false, string.Empty) : (true, RevisionIn(document));
    }

    /// <summary>The mark inside a raw save, read without building its records; empty when it has none or cannot be read.</summary>
    public static string ReadRevision(string rawSave)
    {
        ArgumentNullException.ThrowIfNull(rawSave);
        try
        {
            return RevisionIn(Json.CutOverlongDigits(Json.Decompress(rawSave)));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            EngineLog.LogWarning("The cloud save's mark could not be read: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary><see cref="ReadRevision"/> of a document already decompressed.</summary>
    private static string RevisionIn(string json)
    {
        try
        {
            var document = Newtonsoft.Json.Linq.JObject.Parse(json);
            if (document["items"] is not Newtonsoft.Json.Linq.JArray items)
            {
                return string.Empty;
            }

            foreach (var entry in items)
            {
                if (entry["item"] is Newtonsoft.Json.Linq.JObject record
                    && record["$type"]?.ToString().StartsWith(typeof(CloudSaveOwner).FullName + ",", StringComparison.Ordinal) == true)
                {
                    return record[nameof(CloudSaveOwner.revision)]?.ToString() ?? string.Empty;
                }
            }
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or Newtonsoft.Json.JsonException or ArgumentException)
        {
            EngineLog.LogWarning("The cloud save's mark could not be read: " + e.Message);
        }

        return string.Empty;
    }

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

    /// <summary>A save loaded over the local one (a cloud copy) is in step with the copy it came from.</summary>
    private void OwnerLoaded()
    {
        _owner = _storage.Load<CloudSaveOwner>() ?? new CloudSaveOwner();
        _owner.basedOn = _owner.revision;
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
                    AdoptedAtStartUp = true;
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
        if (_offerOpen || account == null || account == _declinedFor)
        {
            return;
        }

        _offerOpen = true;
        _auth.GetSaveStorageData().Then(
            text =>
            {
                _offerOpen = false;
                if (CurrentAccount != account)
                {
                    // Another login came in meanwhile; its own check follows.
                    return;
                }

                if (string.IsNullOrEmpty(text) || _storage.GetSaveTimestamp(text) == 0)
                {
                    // The account has no game to lose: this save becomes its copy.
                    Own(account);
                    return;
                }

                Offer(account, text);
            },
            error =>
            {
                _offerOpen = false;
                if (error is CloudDataNotFoundException)
                {
                    Own(account);
                    return;
                }

                // Unreadable now: uploads stay held, and the next tick or connection asks again.
                EngineLog.LogWarning("The cloud save of the account logged in could not be read; uploads wait: " + error.Message);
            });
    }

    /// <summary>Offers the account's copy, once at a time; the answer decides which game the account keeps.</summary>
    private void Offer(string account, string text)
    {
        if (_offerOpen)
        {
            return;
        }

        _offerOpen = true;
        OfferCloudSave(text).Then(
            accepted => Chosen(account, text, accepted),
            _ => Chosen(account, text, accepted: false));
    }

    private void Chosen(string account, string text, bool accepted)
    {
        _offerOpen = false;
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

    /// <summary>A copy this device sent, as the check reads it, known again by the digest of its text.</summary>
    private sealed class SentCopy
    {
        private readonly byte[] _digest;
        private readonly int _length;

        private SentCopy(string text, bool timestamped, string mark)
        {
            _digest = SHA256.HashData(MemoryMarshal.AsBytes(text.AsSpan()));
            _length = text.Length;
            Timestamped = timestamped;
            Mark = mark;
        }

        public bool Timestamped { get; }

        public string Mark { get; }

        /// <summary>Reads the copy; off the frame.</summary>
        public static SentCopy Of(string text)
        {
            var (timestamped, mark) = ReadCopy(text);
            return new SentCopy(text, timestamped, mark);
        }

        /// <summary>Whether <paramref name="text"/> is this copy; nothing is allocated.</summary>
        public bool Holds(string text)
        {
            if (text.Length != _length)
            {
                return false;
            }

            Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(MemoryMarshal.AsBytes(text.AsSpan()), digest);
            return digest.SequenceEqual(_digest);
        }
    }
}
