using System.Security.Cryptography;

namespace Sdk.Social;

/// <summary>
/// The social platform's users: ids, names, e-mail addresses, generated pictures and who is friends with whom. It
/// issues the access tokens of its users, signed with its secret; the game backend verifies them with the same
/// secret (see <see cref="SocialSigning"/>).
/// </summary>
public sealed class SocialDirectory
{
    public const string DefaultAppId = SocialSigning.DefaultAppId;

    private readonly Dictionary<string, SocialUser> _users = new(StringComparer.Ordinal);
    private readonly List<SocialUser> _ordered = new();
    private readonly string _secret;

    public SocialDirectory(string secret, string appId = DefaultAppId)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        _secret = secret;
        AppId = appId;
    }

    public string AppId { get; }

    /// <summary>The app's name as the login dialog shows it.</summary>
    public string AppName { get; set; } = "Brannock";

    /// <summary>How long an issued token is taken.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(2);

    public IReadOnlyList<SocialUser> Users => _ordered;

    /// <summary>The directory the desktop game ships with: a few miners who know each other.</summary>
    public static SocialDirectory CreateDefault(string secret)
    {
        var directory = new SocialDirectory(secret);
        directory.Add(new SocialUser("10001", "Ada Quarry", "ada.quarry@example.com"));
        directory.Add(new SocialUser("10002", "Boris Drill", "boris.drill@example.com"));
        directory.Add(new SocialUser("10003", "Cleo Vein", null));
        directory.Add(new SocialUser("10004", "Dmitri Ore", "dmitri.ore@example.com"));
        directory.Add(new SocialUser("10005", "Esme Shaft", "esme.shaft@example.com"));
        directory.Befriend("10001", "10002");
        directory.Befriend("10001", "10003");
        directory.Befriend("10002", "10004");
        return directory;
    }

    public SocialUser Add(SocialUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        if (!_users.TryAdd(user.Id, user))
        {
            throw new ArgumentException("The directory already has a user " + user.Id, nameof(user));
        }

        _ordered.Add(user);
        return user;
    }

    public SocialUser? Find(string? id) => id != null && _users.TryGetValue(id, out var user) ? user : null;

    /// <summary>Makes the two users friends of each other.</summary>
    public void Befriend(string a, string b)
    {
        var first = Find(a) ?? throw new ArgumentException("No user " + a, nameof(a));
        var second = Find(b) ?? throw new ArgumentException("No user " + b, nameof(b));
        first.AddFriend(second.Id);
        second.AddFriend(first.Id);
    }

    /// <summary>A fresh token of the user with the permissions they grant: "email" only when they share an address.</summary>
    public SocialAccessToken IssueToken(SocialUser user, IEnumerable<string> permissions, long now)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(permissions);
        var granted = permissions.Distinct(StringComparer.Ordinal).Where(p => p != SocialSdk.EmailPermission || user.Email != null).ToList();
        var claims = new SocialTokenClaims
        {
            UserId = user.Id,
            Name = user.Name,
            AppId = AppId,
            ExpiresAt = now + (long)TokenLifetime.TotalSeconds,
            Permissions = granted,
            Friends = granted.Contains(SocialSdk.FriendsPermission) ? [.. user.Friends] : [],
            Nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
        };
        return new SocialAccessToken(user.Id, SocialToken.Sign(claims, _secret), DateTimeOffset.FromUnixTimeSeconds(claims.ExpiresAt), granted);
    }

    /// <summary>The claims of one of this directory's own tokens; none for a token it did not issue or one that expired.</summary>
    public SocialTokenClaims? Verify(string? token, long now) => SocialToken.Verify(token, _secret, now);
}
