using System.Globalization;
using System.Text.Json;
using Engine;

namespace Sdk.Social;

/// <summary>
/// The social platform, standing in for a social network's SDK: initialise it, log a user in with read permissions
/// (through a dialog drawn over the game window), refresh the access token, read the user's name, e-mail and picture
/// through graph requests, log out, and hand it app and purchase events. Its users come from a
/// <see cref="SocialDirectory"/>. With a kept-login file it remembers who was logged in across restarts, as a phone's
/// SDK does; the file holds the user id and the grants only, never a token: a token is issued afresh by the refresh.
/// Refresh and graph answers go through <see cref="CallbackPoster"/> (the game posts them to its main thread);
/// without one they are answered at once. Used from the main thread.
/// </summary>
public sealed class SocialSdk
{
    public const string PublicProfilePermission = "public_profile";
    public const string EmailPermission = "email";
    public const string FriendsPermission = "user_friends";
    public const string KeptLoginFileName = "social_login.json";
    public const int MaxPictureSize = 1024;

    private static SocialSdk? _current;
    private static EngineHost? _currentMadeFor;

    private readonly string? _keptLoginPath;
    private readonly List<SocialAppEvent> _events = new();
    private SocialUser? _user;
    private List<string> _granted = new();
    private bool _initialized;

    /// <param name="directory">Whose users can log in.</param>
    /// <param name="keptLoginPath">Where the login is kept across restarts; none keeps it for this run only.</param>
    public SocialSdk(SocialDirectory directory, string? keptLoginPath = null)
    {
        Directory = directory ?? throw new ArgumentNullException(nameof(directory));
        _keptLoginPath = keptLoginPath;
        if (keptLoginPath != null && DataFolderLinks.Refusal(Path.GetDirectoryName(Path.GetFullPath(keptLoginPath))!, keptLoginPath, "Social: the kept login") is { } refused)
        {
            // Neither read nor written through the link: the login lasts for this run.
            EngineLog.LogWarning(refused);
            _keptLoginPath = null;
        }

        ReadKeptLogin();
    }

    /// <summary>
    /// The platform of the process: the one a test put in, else one over the shipped directory that keeps its login in
    /// the current host's data folder, signing with the deployment's secret or else the one the data folder keeps (which
    /// the service the game runs inside itself takes too).
    /// </summary>
    public static SocialSdk Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            if (_current == null || (_currentMadeFor != null && _currentMadeFor != host))
            {
                var folder = host.Device.Application.DataPath;
                _current = new SocialSdk(SocialDirectory.CreateDefault(SocialSigning.ConfiguredSecret() ?? FolderSecret(folder)), Path.Combine(folder, KeptLoginFileName));
                _currentMadeFor = host;
            }

            return _current;
        }

        set
        {
            _current = value;
            _currentMadeFor = null;
        }
    }

    public SocialDirectory Directory { get; }

    /// <summary>
    /// The secret the data folder keeps; a folder that cannot keep one gets a secret of this run only (the service the
    /// game runs inside itself cannot start there either, so nothing would check the platform's tokens).
    /// </summary>
    private static string FolderSecret(string folder)
    {
        try
        {
            if (DataFolderLinks.Refusal(folder, Path.Combine(folder, SocialSigning.SecretFileName), "The signing secret") is { } refused)
            {
                throw new IOException(refused);
            }

            return SocialSigning.KeptSecret(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Social: the data folder cannot keep the signing secret, so this run uses one of its own: " + e.Message);
            return Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        }
    }

    /// <summary>Where refresh and graph answers are handed; none answers them at once on the calling thread.</summary>
    public Action<Action>? CallbackPoster { get; set; }

    /// <summary>Answers the next login dialogs instead of a player, in order.</summary>
    public Queue<SocialLoginAnswer> LoginAnswers { get; } = new();

    /// <summary>When set, the next token refresh fails with this text (the platform revoked the login, say).</summary>
    public string? NextRefreshError { get; set; }

    /// <summary>Seconds since 1970 as the platform counts them.</summary>
    public Func<long> Clock { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public bool IsInitialized => _initialized;

    public bool IsLoggedIn => _user != null;

    /// <summary>The logged-in user; none while logged out.</summary>
    public SocialUser? User => _user;

    /// <summary>The token of the last login or refresh; none while logged out and after a restart until the refresh.</summary>
    public SocialAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>How many login dialogs were opened.</summary>
    public int LoginsStarted { get; private set; }

    /// <summary>How many token refreshes were asked for.</summary>
    public int RefreshesStarted { get; private set; }

    /// <summary>The graph paths asked for, in order.</summary>
    public List<string> GraphRequests { get; } = new();

    /// <summary>The dialog on screen; none while no login is asked for.</summary>
    public SocialLoginDialog? Dialog { get; private set; }

    public IReadOnlyList<SocialAppEvent> AppEvents => _events;

    public void Init(Action? onInitComplete) => Post(() =>
    {
        _initialized = true;
        onInitComplete?.Invoke();
    });

    /// <summary>Opens the login dialog; <paramref name="callback"/> hears the player's (or the script's) answer.</summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        if (!_initialized)
        {
            callback(SocialResult.Failed("The SDK is not initialised"));
            return;
        }

        if (Dialog != null)
        {
            callback(SocialResult.Failed("A login is already in progress"));
            return;
        }

        LoginsStarted++;
        var asked = permissions.ToList();
        Dialog = SocialLoginDialog.Open(this, answer =>
        {
            Dialog = null;
            callback(Answer(answer, asked));
        });
    }

    public void RefreshCurrentAccessToken(Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RefreshesStarted++;
        Post(() =>
        {
            if (NextRefreshError is { } error)
            {
                NextRefreshError = null;
                callback(SocialResult.Failed(error));
                return;
            }

            if (_user == null)
            {
                callback(SocialResult.Failed("No user is logged in"));
                return;
            }

            callback(Issue(_user, _granted));
        });
    }

    /// <summary>A graph GET: "/{id}" gives id, name and (when granted) e-mail; "/{id}/picture?..." gives the square picture.</summary>
    public void Api(string path, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(callback);
        GraphRequests.Add(path);
        Post(() => callback(Graph(path)));
    }

    public void LogOut()
    {
        _user = null;
        _granted = new();
        CurrentAccessToken = null;
        if (_keptLoginPath != null)
        {
            try
            {
                File.Delete(_keptLoginPath);
            }
            catch (IOException e)
            {
                EngineLog.LogWarning("Social: the kept login could not be removed: " + e.Message);
            }
        }
    }

    public void LogAppEvent(string name, double valueToSum, IReadOnlyDictionary<string, object?>? parameters) =>
        Record(new SocialAppEvent(name, valueToSum, null, Copy(parameters)));

    public void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, object?>? parameters) =>
        Record(new SocialAppEvent("fb_mobile_purchase", amount, currency, Copy(parameters)));

    internal void CloseDialog(SocialLoginDialog dialog)
    {
        if (Dialog == dialog)
        {
            Dialog = null;
        }
    }

    private static Dictionary<string, object?> Copy(IReadOnlyDictionary<string, object?>? parameters) =>
        parameters == null ? new(StringComparer.Ordinal) : new(parameters, StringComparer.Ordinal);

    private void Record(SocialAppEvent appEvent)
    {
        if (!_initialized)
        {
            EngineLog.LogWarning("Social: an event before initialisation is dropped: " + appEvent.Name);
            return;
        }

        _events.Add(appEvent);
    }

    private SocialResult Answer(SocialLoginAnswer answer, List<string> asked)
    {
        switch (answer.Kind)
        {
            case SocialLoginAnswerKind.Cancel:
                return SocialResult.WasCancelled();
            case SocialLoginAnswerKind.Fail:
                return SocialResult.Failed(answer.Error ?? string.Empty);
        }

        if (Directory.Find(answer.UserId) is not { } user)
        {
            return SocialResult.Failed("Unknown user");
        }

        var result = Issue(user, asked);
        _user = user;
        _granted = [.. result.AccessToken!.Permissions];
        KeepLogin();
        return result;
    }

    private SocialResult Issue(SocialUser user, IEnumerable<string> permissions)
    {
        var token = Directory.IssueToken(user, permissions, Clock());
        CurrentAccessToken = token;
        var raw = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["user_id"] = token.UserId,
            ["granted_permissions"] = token.Permissions,
            ["expiration_timestamp"] = token.ExpirationTime.ToUnixTimeSeconds(),
        });
        return new SocialResult { AccessToken = token, RawResult = raw };
    }

    private SocialResult Graph(string path)
    {
        if (_user == null || CurrentAccessToken == null)
        {
            return SocialResult.Failed("An active access token must be used to query information about the user.");
        }

        var query = string.Empty;
        var question = path.IndexOf('?', StringComparison.Ordinal);
        if (question >= 0)
        {
            query = path[(question + 1)..];
            path = path[..question];
        }

        var parts = path.Trim('/').Split('/');
        var user = Directory.Find(parts[0] == "me" ? _user.Id : parts[0]);
        if (user == null || parts.Length > 2 || (parts.Length == 2 && parts[1] != "picture"))
        {
            return SocialResult.Failed("Unsupported get request.");
        }

        if (parts.Length == 2)
        {
            var size = Math.Clamp(QueryInt(query, "height", 50), 1, MaxPictureSize);
            return new SocialResult { Texture = SocialPicture.Create(user, size), RawResult = "{\"is_silhouette\":false}" };
        }

        var fields = new Dictionary<string, object>(StringComparer.Ordinal) { ["id"] = user.Id, ["name"] = user.Name };
        if (user.Id == _user.Id && user.Email != null && _granted.Contains(EmailPermission))
        {
            fields["email"] = user.Email;
        }

        return new SocialResult { ResultDictionary = fields, RawResult = JsonSerializer.Serialize(fields) };
    }

    private static int QueryInt(string query, string name, int fallback)
    {
        foreach (var pair in query.Split('&'))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && pair[..eq] == name && int.TryParse(pair[(eq + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }
        }

        return fallback;
    }

    private void Post(Action action)
    {
        if (CallbackPoster is { } post)
        {
            post(action);
        }
        else
        {
            action();
        }
    }

    private void KeepLogin()
    {
        if (_keptLoginPath == null || _user == null)
        {
            return;
        }

        try
        {
            File.WriteAllText(_keptLoginPath, JsonSerializer.Serialize(new KeptLogin { UserId = _user.Id, Permissions = _granted }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Social: the login could not be kept for the next start: " + e.Message);
        }
    }

    private void ReadKeptLogin()
    {
        if (_keptLoginPath == null || !File.Exists(_keptLoginPath))
        {
            return;
        }

        try
        {
            var kept = JsonSerializer.Deserialize<KeptLogin>(File.ReadAllText(_keptLoginPath));
            if (Directory.Find(kept?.UserId) is { } user)
            {
                _user = user;
                _granted = kept!.Permissions ?? new();
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("Social: the kept login cannot be read; nobody is logged in: " + e.Message);
        }
    }

    private sealed class KeptLogin
    {
        public string UserId { get; set; } = string.Empty;

        public List<string>? Permissions { get; set; }
    }
}
