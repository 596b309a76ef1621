namespace Backend.Storage;

/// <summary>
/// Everything the service keeps. Custom ids, session tickets and web-page tokens arrive here already hashed: the
/// store never sees a credential in clear. Every method is safe to call from several service nodes at once.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it to the current version; safe when several nodes start together.</summary>
    Task MigrateAsync(CancellationToken cancellation = default);

    /// <summary>The schema version the database holds.</summary>
    Task<int> GetSchemaVersionAsync();

    /// <summary>The named secret of the deployment, made once by whichever node asks first.</summary>
    Task<string> GetOrCreateSecretAsync(string name, Func<string> create);

    Task<PlayerRow?> FindPlayerByCustomIdAsync(string titleId, string customIdHash);

    /// <summary>
    /// A new account that holds the custom id; the existing one when another request made it first. With a
    /// <paramref name="session"/>, the account's session opens in the same transaction, as
    /// <see cref="CreateSessionAsync"/> would open it, unless the account found is deleted.
    /// </summary>
    Task<(PlayerRow Player, bool Created)> CreatePlayerAsync(string titleId, string customIdHash, long now, NewSession? session = null);

    Task<PlayerRow?> GetPlayerAsync(string playerId);

    Task<LinkOutcome> LinkCustomIdAsync(string titleId, string playerId, string customIdHash, bool force);

    Task SetDisplayNameAsync(string playerId, string displayName);

    Task SetDeletedAsync(string playerId, bool deleted);

    /// <summary>A new session of the player; only their <paramref name="keep"/> newest sessions stay, the others end.</summary>
    Task CreateSessionAsync(string ticketHash, string playerId, string titleId, long expiresAt, int keep);

    Task<SessionRow?> FindSessionAsync(string ticketHash);

    /// <summary>Drops the sessions and web-page tokens that ended before <paramref name="now"/>; answers how many.</summary>
    Task<int> DeleteExpiredSessionsAsync(long now);

    /// <summary>The player's values for the keys; a key never written is absent.</summary>
    Task<IReadOnlyDictionary<string, StoredValue>> GetPlayerDataAsync(string playerId, IReadOnlyCollection<string> keys);

    /// <summary>
    /// Writes the values in one transaction and returns the player's new data version. With a quota, a write that would
    /// leave the player holding more keys or bytes than it allows (and more than before) throws
    /// <see cref="PlayerDataQuotaException"/> and writes nothing.
    /// </summary>
    Task<long> SetPlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, int permission, long now, PlayerDataQuota? quota = null);

    /// <summary>The title's values for the keys, or every value when no key is given.</summary>
    Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(string titleId, IReadOnlyCollection<string> keys);

    Task SetTitleDataAsync(string titleId, string key, string value);

    Task CreateWebTokenAsync(string tokenHash, string playerId, long expiresAt);

    /// <summary>The token's player when it exists and has not expired; the token is gone afterwards either way.</summary>
    Task<string?> ConsumeWebTokenAsync(string tokenHash, long now);

    Task PutContentAsync(string titleId, string key, byte[] content);

    Task<byte[]?> GetContentAsync(string titleId, string key);

    Task<bool> ContentExistsAsync(string titleId, string key);

    /// <summary>The player's state document under the key (wallet, progress), with its write version; null when never written.</summary>
    Task<VersionedValue?> GetPlayerStateAsync(string playerId, string key);

    /// <summary>
    /// Writes the document only when it still holds <paramref name="expectedVersion"/> (0: not written yet); false
    /// when another call wrote it first. Grants rest on this, so that a claim raced by its own copies counts once.
    /// </summary>
    Task<bool> TrySetPlayerStateAsync(string playerId, string key, string value, long expectedVersion);

    /// <summary>The account the social user is linked to in the title; none when they are linked to none.</summary>
    Task<PlayerRow?> FindPlayerBySocialIdAsync(string titleId, string socialId);

    /// <summary>The social user linked to the account; none while unlinked.</summary>
    Task<SocialLinkRow?> GetSocialLinkAsync(string playerId);

    /// <summary>
    /// Links the social user to the account. Refused when another account holds them (unless <paramref name="force"/>
    /// moves them over) or when the account has another social user linked. Linking the same user again refreshes
    /// their name and friends.
    /// </summary>
    Task<LinkOutcome> LinkSocialAsync(string titleId, string playerId, string socialId, string fullName, IReadOnlyList<string> friends, bool force);

    /// <summary>Removes the account's social link; false when it had none.</summary>
    Task<bool> UnlinkSocialAsync(string playerId);

    /// <summary>Keeps the name and friends a fresh token of the linked user told.</summary>
    Task UpdateSocialProfileAsync(string playerId, string fullName, IReadOnlyList<string> friends);

    /// <summary>The accounts the social users are linked to in the title.</summary>
    Task<IReadOnlyList<string>> FindPlayersBySocialIdsAsync(string titleId, IReadOnlyCollection<string> socialIds);

    /// <summary>The statistic's current version; 0 until an operator starts a new one.</summary>
    Task<int> GetStatisticVersionAsync(string titleId, string name);

    /// <summary>Starts the statistic's next version (a new season: every value starts over) and returns it.</summary>
    Task<int> NewStatisticVersionAsync(string titleId, string name);

    Task SetStatisticAsync(string titleId, string playerId, string name, int version, int value);

    /// <summary>The statistic's rows from a 0-based position, highest value first, equal values by player id.</summary>
    Task<IReadOnlyList<StatisticRow>> GetStatisticTopAsync(string titleId, string name, int version, int start, int count);

    /// <summary>The player's row with its position; none when the player has no value on the statistic.</summary>
    Task<StatisticRow?> GetStatisticRowAsync(string titleId, string name, int version, string playerId);

    /// <summary>The rows of the given players (in no order; positions are not set).</summary>
    Task<IReadOnlyList<StatisticRow>> GetStatisticRowsAsync(string titleId, string name, int version, IReadOnlyCollection<string> playerIds);
}
