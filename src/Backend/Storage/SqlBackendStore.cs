/*
 * Keeps accounts, sessions, player data, social links, statistics and content files in SQL tables,
 * and carries the numbered schema steps that build them. MigrateAsync must have run before the
 * other calls, since they rely on its tables and on its unique keys to settle races. Writing calls
 * go through WriteAsync, which opens a connection and a transaction, runs the work and commits.
 * Reading calls open their own connection through OpenReadAsync, or through OpenPublishedReadAsync
 * where a slightly old answer will do. Both kinds build their statements with the small helpers at
 * the end of the class, and no state is held here between calls.
 */
using System.Data.Common;
using System.Security.Cryptography;

namespace Backend.Storage;

/// <summary>
/// The store on a SQL database. The statements are kept to what SQLite and PostgreSQL (and the engines that speak
/// PostgreSQL's dialect) share: plain tables, upserts with ON CONFLICT, RETURNING. Values never enter a statement's
/// text; they travel as parameters. A provider supplies the connection, the binary column type, how it recognises
/// a duplicate key and how it keeps two nodes from migrating at once.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    /// <summary>The schema, one entry per version; a database at version N runs the entries after N, in order.</summary>
    private static readonly Func<SqlBackendStore, string[]>[] _migrations =
    [
        store =>
        [
            "CREATE TABLE meta (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE players (player_id TEXT PRIMARY KEY, title_id TEXT NOT NULL, display_name TEXT, created BIGINT NOT NULL, deleted INTEGER NOT NULL DEFAULT 0, data_version BIGINT NOT NULL DEFAULT 0)",
            "CREATE TABLE custom_ids (title_id TEXT NOT NULL, id_hash TEXT NOT NULL, player_id TEXT NOT NULL, PRIMARY KEY (title_id, id_hash))",
            "CREATE INDEX custom_ids_player ON custom_ids (player_id)",
            "CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, title_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
            "CREATE INDEX sessions_expiry ON sessions (expires_at)",
            "CREATE TABLE player_data (player_id TEXT NOT NULL, data_key TEXT NOT NULL, value TEXT NOT NULL, permission INTEGER NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (player_id, data_key))",
            "CREATE TABLE title_data (title_id TEXT NOT NULL, data_key TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY (title_id, data_key))",
            "CREATE TABLE web_tokens (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
            $"CREATE TABLE content (title_id TEXT NOT NULL, content_key TEXT NOT NULL, body {store.BlobType} NOT NULL, PRIMARY KEY (title_id, content_key))",
        ],
        _ =>
        [
            "CREATE TABLE player_state (player_id TEXT NOT NULL, state_key TEXT NOT NULL, value TEXT NOT NULL, version BIGINT NOT NULL, PRIMARY KEY (player_id, state_key))",
        ],
        _ =>
        [
            "CREATE TABLE social_links (title_id TEXT NOT NULL, social_id TEXT NOT NULL, player_id TEXT NOT NULL, full_name TEXT NOT NULL, friends TEXT NOT NULL, PRIMARY KEY (title_id, social_id))",
            "CREATE UNIQUE INDEX social_links_player ON social_links (player_id)",
        ],
        _ =>
        [
            "CREATE TABLE statistic_versions (title_id TEXT NOT NULL, name TEXT NOT NULL, version INTEGER NOT NULL, PRIMARY KEY (title_id, name))",
            "CREATE TABLE statistics (title_id TEXT NOT NULL, name TEXT NOT NULL, version INTEGER NOT NULL, player_id TEXT NOT NULL, value INTEGER NOT NULL, PRIMARY KEY (title_id, name, version, player_id))",
            "CREATE INDEX statistics_rank ON statistics (title_id, name, version, value DESC, player_id)",
        ],
        store =>
        [
            // What each value weighs, so a player's quota is summed without reading their values.
            "ALTER TABLE player_data ADD COLUMN size BIGINT NOT NULL DEFAULT 0",
            $"UPDATE player_data SET size = {store.ByteLength("value")}",
            "CREATE INDEX sessions_player ON sessions (player_id)",
        ],
    ];

    /// <summary>The account that holds a custom id (parameters @t, @h).</summary>
    private const string PlayerByCustomId =
        "SELECT p.player_id, p.title_id, p.display_name, p.created, p.deleted FROM custom_ids c JOIN players p ON p.player_id = c.player_id WHERE c.title_id = @t AND c.id_hash = @h";

    /// <summary>The savepoint a social link taken from its holder returns to when the link cannot be made after all.</summary>
    private const string MovedLink = "moved_link";

    /// <summary>The version a fully migrated database holds.</summary>
    public static int CurrentSchemaVersion => _migrations.Length;

    /// <summary>The column type for raw bytes.</summary>
    protected abstract string BlobType { get; }

    /// <summary>The expression for how many bytes a text column holds in UTF-8.</summary>
    protected virtual string ByteLength(string column) => $"OCTET_LENGTH({column})";

    /// <summary>
    /// Runs the missing schema steps and records the new version in one transaction, so a step that
    /// fails leaves the recorded version as it was and the next start tries the same steps again.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancellation = default)
    {
        await using var connection = await OpenAsync();
        // The provider's settings come before the transaction opens, on the same connection that
        // then migrates.
        await PrepareAsync(connection);
        // The version is read only once this transaction is held. A node that had to wait here
        // then sees the version the other node committed and finds nothing left to run; reading it
        // earlier would make it create the same tables twice.
        await using var transaction = await BeginMigrationAsync(connection, cancellation);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var version = await ScalarAsync(connection, transaction, "SELECT MAX(version) FROM schema_version");
        // MAX over an empty table still answers one row holding NULL, which arrives as DBNull.
        // That is the case of a new database, and it counts as version 0.
        var current = version is null or DBNull ? 0 : Convert.ToInt32(version, System.Globalization.CultureInfo.InvariantCulture);
        // A database ahead of this build is refused before any statement changes it, because the
        // queries here are written for the schema of the last entry in the list. The throw leaves
        // the transaction uncommitted.
        if (current > _migrations.Length)
        {
            throw new InvalidOperationException($"The database holds schema version {current}, newer than this service's {_migrations.Length}.");
        }

        // Version N means that the first N entries have run, so the version doubles as the index
        // of the next entry. At version 3 with five entries, the loop runs indexes 3 and 4.
        // Entries must therefore only be appended: inserting, removing or reordering them shifts
        // what a stored version means.
        for (var next = current; next < _migrations.Length; next++)
        {
            foreach (var statement in _migrations[next](this))
            {
                await ExecuteAsync(connection, transaction, statement);
            }
        }

        if (current < _migrations.Length)
        {
            // The old row goes before the new one is written, so the table holds a single row. A
            // database that is already current skips this and keeps its row untouched.
            await ExecuteAsync(connection, transaction, "DELETE FROM schema_version");
            await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ("v", _migrations.Length));
        }

        await transaction.CommitAsync(cancellation);
    }

    /// <summary>
    /// Reads the version without creating anything, so the version table must already exist: on a
    /// database that was never migrated the query itself fails. A table without rows answers 0.
    /// </summary>
    public async Task<int> GetSchemaVersionAsync()
    {
        await using var connection = await OpenReadAsync();
        var version = await ScalarAsync(connection, null, "SELECT MAX(version) FROM schema_version");
        return version is null or DBNull ? 0 : Convert.ToInt32(version, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lets the first insert win and gives every caller the value that is stored, so nodes that ask
    /// together end up with the same secret.
    /// </summary>
    public Task<string> GetOrCreateSecretAsync(string name, Func<string> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        // The factory runs on each call, even when the secret exists already; its value is then
        // simply dropped. It should be cheap and have no effects of its own.
        var made = create();
        return WriteAsync(async (connection, transaction) =>
        {
            // When the name is taken the insert changes nothing and raises no error, which leaves
            // the transaction usable for the read below.
            await ExecuteAsync(connection, transaction, "INSERT INTO meta (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("n", name), ("v", made));
            // The row must be read back rather than returning the made value, since the stored one
            // may come from another node. After the insert a row with this name exists, so the
            // result is not null.
            return (string)(await ScalarAsync(connection, transaction, "SELECT value FROM meta WHERE name = @n", ("n", name)))!;
        });
    }

    /// <summary>
    /// The query does not filter on the deleted flag: a deleted account is still found, and the
    /// caller has to look at Deleted. Null means that nobody in this title holds the id.
    /// </summary>
    public async Task<PlayerRow?> FindPlayerByCustomIdAsync(string titleId, string customIdHash)
    {
        await using var connection = await OpenReadAsync();
        return await ReadPlayerAsync(connection, PlayerByCustomId, ("t", titleId), ("h", customIdHash));
    }

    /// <summary>
    /// Claims the custom id with a freshly made player id and creates the account only when the
    /// claim succeeded. Created tells the caller which of the two happened. Both rows commit
    /// together, so an id never points at an account whose insert failed.
    /// </summary>
    public Task<(PlayerRow Player, bool Created)> CreatePlayerAsync(string titleId, string customIdHash, long now)
    {
        var playerId = NewPlayerId();
        return WriteAsync(async (connection, transaction) =>
        {
            // The id is claimed first: when two first logins of one device race, the one that finds it taken adopts
            // the account the other made, in the same transaction, without an error that would end it.
            if (await ExecuteCountAsync(connection, transaction, "INSERT INTO custom_ids (title_id, id_hash, player_id) VALUES (@t, @h, @p) ON CONFLICT (title_id, id_hash) DO NOTHING", ("t", titleId), ("h", customIdHash), ("p", playerId)) == 0)
            {
                // Zero inserted rows mean that the id had a holder, so the player id made above is
                // dropped and the holder's account is read through the same transaction.
                var existing = await ReadPlayerAsync(connection, transaction, PlayerByCustomId, ("t", titleId), ("h", customIdHash));
                return (existing ?? throw new InvalidOperationException("A duplicate custom id has no account."), false);
            }

            // The columns left out take their schema defaults: no display name, deleted 0 and data
            // version 0. The row returned below is built by hand from those same values, so a
            // changed default has to be changed there too.
            await ExecuteAsync(connection, transaction, "INSERT INTO players (player_id, title_id, created) VALUES (@p, @t, @c)", ("p", playerId), ("t", titleId), ("c", now));
            return (new PlayerRow(playerId, titleId, null, now, false), true);
        });
    }

    public async Task<PlayerRow?> GetPlayerAsync(string playerId)
    {
        await using var connection = await OpenReadAsync();
        return await ReadPlayerAsync(connection, "SELECT player_id, title_id, display_name, created, deleted FROM players WHERE player_id = @p", ("p", playerId));
    }

    /// <summary>
    /// Points the custom id at the account, taking it from another one only when forced. Just the
    /// id is unique within a title, so one account may hold several ids, and linking one more
    /// leaves its others in place.
    /// </summary>
    public Task<LinkOutcome> LinkCustomIdAsync(string titleId, string playerId, string customIdHash, bool force) => WriteAsync(async (connection, transaction) =>
    {
        var holder = await ScalarAsync(connection, transaction, "SELECT player_id FROM custom_ids WHERE title_id = @t AND id_hash = @h", ("t", titleId), ("h", customIdHash));
        // The holder is null when nobody has the id. An id the account holds already passes as
        // well, and the write below then changes nothing of substance.
        if (holder is string other && other != playerId && !force)
        {
            return LinkOutcome.ClaimedByOther;
        }

        // One upsert serves the three cases that get here: a free id is inserted, the account's
        // own id is rewritten with the same value, and a forced one changes its player. The
        // account that loses the id is not touched otherwise.
        await ExecuteAsync(
            connection,
            transaction,
            "INSERT INTO custom_ids (title_id, id_hash, player_id) VALUES (@t, @h, @p) ON CONFLICT (title_id, id_hash) DO UPDATE SET player_id = excluded.player_id",
            ("t", titleId),
            ("h", customIdHash),
            ("p", playerId));
        return LinkOutcome.Linked;
    });

    /// <summary>
    /// An unknown player id matches no row, and the call then completes without an error.
    /// </summary>
    public Task SetDisplayNameAsync(string playerId, string displayName) =>
        WriteAsync("UPDATE players SET display_name = @n WHERE player_id = @p", ("n", displayName), ("p", playerId));

    /// <summary>
    /// Only flips a flag, so it can be undone: the account's data, ids, links and sessions stay.
    /// The column is an integer, hence 1 and 0. The leaderboard queries leave flagged players out,
    /// while the account lookups still return them.
    /// </summary>
    public Task SetDeletedAsync(string playerId, bool deleted) =>
        WriteAsync("UPDATE players SET deleted = @d WHERE player_id = @p", ("d", deleted ? 1 : 0), ("p", playerId));

    /// <summary>
    /// Adds the session first and trims afterwards, in one transaction, so the new row counts among
    /// those that stay.
    /// </summary>
    public Task CreateSessionAsync(string ticketHash, string playerId, string titleId, long expiresAt, int keep) => WriteAsync(async (connection, transaction) =>
    {
        await ExecuteAsync(connection, transaction, "INSERT INTO sessions (ticket_hash, player_id, title_id, expires_at) VALUES (@h, @p, @t, @e)", ("h", ticketHash), ("p", playerId), ("t", titleId), ("e", expiresAt));
        // Sessions are ranked by their end, latest first, with the hash breaking ties so that the
        // cut is definite. With keep at 2 and ends at 100, 200 and 300, the session ending at 100
        // goes. A keep of zero or less is raised to 1, or the login would delete the session it
        // has just opened. As the rank goes by end and not by creation, a new session with an
        // earlier end than the others can be the one cut.
        await ExecuteAsync(
            connection,
            transaction,
            "DELETE FROM sessions WHERE player_id = @p AND ticket_hash NOT IN (SELECT ticket_hash FROM sessions WHERE player_id = @p ORDER BY expires_at DESC, ticket_hash LIMIT @k)",
            ("p", playerId),
            ("k", Math.Max(1, keep)));
        // The value means nothing; WriteAsync needs some result, and the caller sees a plain task.
        return true;
    });

    /// <summary>
    /// Does not compare the end with the clock. A session that ended is still returned until it is
    /// pruned, so the caller must check ExpiresAt.
    /// </summary>
    public async Task<SessionRow?> FindSessionAsync(string ticketHash)
    {
        await using var connection = await OpenReadAsync();
        await using var command = Command(connection, null, "SELECT player_id, title_id, expires_at FROM sessions WHERE ticket_hash = @h", ("h", ticketHash));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SessionRow(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)) : null;
    }

    /// <summary>
    /// Answers the sum over both tables, deleted one after the other in a single transaction. The
    /// comparison is strict: a row whose end equals now stays for this round, which agrees with
    /// ConsumeWebTokenAsync still accepting a token at that very moment.
    /// </summary>
    public Task<int> DeleteExpiredSessionsAsync(long now) => WriteAsync(async (connection, transaction) =>
        await ExecuteCountAsync(connection, transaction, "DELETE FROM sessions WHERE expires_at < @n", ("n", now))
        + await ExecuteCountAsync(connection, transaction, "DELETE FROM web_tokens WHERE expires_at < @n", ("n", now)));

    /// <summary>
    /// Asks once per distinct key over a single connection. Keys compare by ordinal, so case
    /// matters, and an empty list gives an empty result rather than everything, unlike
    /// GetTitleDataAsync.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, StoredValue>> GetPlayerDataAsync(string playerId, IReadOnlyCollection<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        await using var connection = await OpenReadAsync();
        foreach (var key in keys.Distinct(StringComparer.Ordinal))
        {
            // Command and reader are disposed at the end of each turn, before the next command
            // uses the connection.
            await using var command = Command(connection, null, "SELECT value, permission, updated FROM player_data WHERE player_id = @p AND data_key = @k", ("p", playerId), ("k", key));
            await using var reader = await command.ExecuteReaderAsync();
            if (await reader.ReadAsync())
            {
                // The permission goes through Convert because the integer type a reader returns
                // for an INTEGER column depends on the provider; a direct cast would tie the code
                // to one of them.
                result[key] = new StoredValue(reader.GetString(0), Convert.ToInt32(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture), reader.GetInt64(2));
            }
        }

        return result;
    }

    /// <summary>
    /// Prepares everything that needs no database before the transaction starts, then hands over to
    /// the private overload. Pairs and sizes are taken from the dictionary here, so the work does
    /// not go back to the caller's collection later.
    /// </summary>
    public Task<long> SetPlayerDataAsync(string playerId, IReadOnlyDictionary<string, string> data, int permission, long now, PlayerDataQuota? quota = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Sizes are UTF-8 bytes and not characters, the same measure as the migration's ByteLength
        // expression: "é" counts as 2. Both have to agree, as the quota adds up sizes from either
        // source.
        var sizes = data.ToDictionary(static d => d.Key, static d => (long)System.Text.Encoding.UTF8.GetByteCount(d.Value), StringComparer.Ordinal);
        var values = data.ToList();
        return WriteAsync((connection, transaction) => SetPlayerDataAsync(connection, transaction, playerId, values, sizes, permission, now, quota));
    }

    /// <summary>
    /// Runs in the caller's transaction: raises the version, checks the quota, then writes the
    /// values. A write with no pairs still raises the version.
    /// </summary>
    private static async Task<long> SetPlayerDataAsync(
        DbConnection connection, DbTransaction transaction, string playerId, List<KeyValuePair<string, string>> data, Dictionary<string, long> sizes, int permission, long now, PlayerDataQuota? quota)
    {

        // The version goes up first: on a shared database that holds the player's row until the end, so two writes of
        // one player (from two nodes) check the quota one after the other, each seeing what the other wrote.
        var version = await ScalarAsync(connection, transaction, "UPDATE players SET data_version = data_version + 1 WHERE player_id = @p RETURNING data_version", ("p", playerId));
        // A refusal throws out of the work, which rolls back the version raised above as well, so
        // a refused write leaves no trace.
        if (quota != null)
        {
            await CheckQuotaAsync(connection, transaction, playerId, sizes, quota);
        }

        foreach (var (key, value) in data)
        {
            // The size is replaced along with the value. Were it left out of the update, the quota
            // would go on counting the old value's bytes.
            await ExecuteAsync(
                connection,
                transaction,
                "INSERT INTO player_data (player_id, data_key, value, permission, updated, size) VALUES (@p, @k, @v, @m, @u, @s) "
                + "ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, permission = excluded.permission, updated = excluded.updated, size = excluded.size",
                ("p", playerId),
                ("k", key),
                ("v", value),
                ("m", permission),
                ("u", now),
                ("s", sizes[key]));
        }

        // The update returned no row when there is no such player, and the answer is then 0. An
        // existing player gets at least 1, because the count starts at 0 and was just raised.
        return version is null or DBNull ? 0 : Convert.ToInt64(version, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Refuses a write that leaves the player over the quota, unless it leaves them with less than they hold now (a
    /// player over a quota that was lowered may still shrink their data).
    /// </summary>
    private static async Task CheckQuotaAsync(DbConnection connection, DbTransaction transaction, string playerId, IReadOnlyDictionary<string, long> written, PlayerDataQuota quota)
    {
        // Starts as what the player holds now and is then overlaid with the write, which gives the
        // state after it without writing anything.
        var held = new Dictionary<string, long>(StringComparer.Ordinal);
        // The block closes the reader before the method returns, since the caller goes on to run
        // its upserts on the same connection.
        await using (var command = Command(connection, transaction, "SELECT data_key, size FROM player_data WHERE player_id = @p", ("p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                held[reader.GetString(0)] = Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        // Both totals have to be taken before the overlay below changes the map.
        var keysBefore = held.Count;
        var bytesBefore = held.Values.Sum();
        foreach (var (key, size) in written)
        {
            // A key held already swaps its size instead of adding to it, so overwriting a value
            // counts only the difference and no extra key.
            held[key] = size;
        }

        var keysAfter = held.Count;
        var bytesAfter = held.Values.Sum();
        // Each limit refuses only when it is exceeded and the total grows. With MaxBytes 100 and
        // two values of 60 held (120), writing one as 50 gives 110: over the limit but less than
        // before, so it passes. Writing it as 70 gives 130 and is refused. A total that stays
        // equal passes too.
        if ((keysAfter > quota.MaxKeys && keysAfter > keysBefore) || (bytesAfter > quota.MaxBytes && bytesAfter > bytesBefore))
        {
            // When both limits refuse the write, the message names the keys.
            throw new PlayerDataQuotaException(keysAfter > quota.MaxKeys && keysAfter > keysBefore
                ? $"A player keeps at most {quota.MaxKeys} keys"
                : $"A player keeps at most {quota.MaxBytes} bytes of data");
        }
    }

    /// <summary>
    /// Reads all of the title's rows in one query and picks the wanted keys here, so the cost
    /// follows the size of the title's data and not the number of keys asked for. A key without a
    /// value is absent from the result.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(string titleId, IReadOnlyCollection<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var connection = await OpenPublishedReadAsync();
        await using var command = Command(connection, null, "SELECT data_key, value FROM title_data WHERE title_id = @t", ("t", titleId));
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var key = reader.GetString(0);
            // An empty list stands for everything; a caller that builds its list dynamically has
            // to mind that no keys does not mean no values.
            if (keys.Count == 0 || keys.Contains(key))
            {
                result[key] = reader.GetString(1);
            }
        }

        return result;
    }

    /// <summary>
    /// Inserts or overwrites one value. GetTitleDataAsync may read from a connection that lags a
    /// little, so a value just set can be missing from the next read.
    /// </summary>
    public Task SetTitleDataAsync(string titleId, string key, string value) => WriteAsync(
        "INSERT INTO title_data (title_id, data_key, value) VALUES (@t, @k, @v) ON CONFLICT (title_id, data_key) DO UPDATE SET value = excluded.value",
        ("t", titleId),
        ("k", key),
        ("v", value));

    /// <summary>
    /// A plain insert: a hash that is already stored breaks the primary key, and the failure
    /// reaches the caller.
    /// </summary>
    public Task CreateWebTokenAsync(string tokenHash, string playerId, long expiresAt) =>
        WriteAsync("INSERT INTO web_tokens (token_hash, player_id, expires_at) VALUES (@h, @p, @e)", ("h", tokenHash), ("p", playerId), ("e", expiresAt));

    /// <summary>
    /// Deletes the token and learns its player in the same statement, so of two calls racing with
    /// one token only one gets the row. Reading first and deleting afterwards would let both
    /// succeed.
    /// </summary>
    public Task<string?> ConsumeWebTokenAsync(string tokenHash, long now) => WriteAsync<string?>(async (connection, transaction) =>
    {
        await using var command = Command(connection, transaction, "DELETE FROM web_tokens WHERE token_hash = @h RETURNING player_id, expires_at", ("h", tokenHash));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            return null;
        }

        // An expired token answers null and does not throw, so the transaction commits and the row
        // is gone all the same. The end itself still counts: with an end of 1000, a call at 1000
        // gets the player and one at 1001 gets null.
        return reader.GetInt64(1) >= now ? reader.GetString(0) : null;
    });

    /// <summary>
    /// Replaces the whole body when the key exists. As with title data, the content reads may show
    /// the former state for a moment.
    /// </summary>
    public Task PutContentAsync(string titleId, string key, byte[] content) => WriteAsync(
        "INSERT INTO content (title_id, content_key, body) VALUES (@t, @k, @b) ON CONFLICT (title_id, content_key) DO UPDATE SET body = excluded.body",
        ("t", titleId),
        ("k", key),
        ("b", content));

    /// <summary>
    /// A missing row gives null, which the cast passes on. A stored empty file comes back as an
    /// empty array, so the two can be told apart.
    /// </summary>
    public async Task<byte[]?> GetContentAsync(string titleId, string key)
    {
        await using var connection = await OpenPublishedReadAsync();
        return await ScalarAsync(connection, null, "SELECT body FROM content WHERE title_id = @t AND content_key = @k", ("t", titleId), ("k", key)) as byte[];
    }

    /// <summary>
    /// The version returned here is what the caller hands back to TrySetPlayerStateAsync; null
    /// corresponds to an expected version of 0.
    /// </summary>
    public async Task<VersionedValue?> GetPlayerStateAsync(string playerId, string key)
    {
        await using var connection = await OpenReadAsync();
        await using var command = Command(connection, null, "SELECT value, version FROM player_state WHERE player_id = @p AND state_key = @k", ("p", playerId), ("k", key));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new VersionedValue(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    /// <summary>
    /// Compares and writes in a single statement, so no other write can slip in between. On false
    /// the caller has to read the document again and redo its change on the new value, not just
    /// repeat the call with a newer version.
    /// </summary>
    public Task<bool> TrySetPlayerStateAsync(string playerId, string key, string value, long expectedVersion) => WriteAsync(async (connection, transaction) =>
    {
        // The first write inserts version 1, and a second one that also expects 0 meets the
        // conflict and touches no row. Later writes match on the version: of two calls expecting
        // 1, the first moves the row to 2 and the second then finds nothing to update. Stored
        // versions start at 1, so 0 is free to mean "not written yet".
        await using var command = expectedVersion == 0
            ? Command(connection, transaction, "INSERT INTO player_state (player_id, state_key, value, version) VALUES (@p, @k, @v, 1) ON CONFLICT (player_id, state_key) DO NOTHING", ("p", playerId), ("k", key), ("v", value))
            : Command(connection, transaction, "UPDATE player_state SET value = @v, version = version + 1 WHERE player_id = @p AND state_key = @k AND version = @e", ("p", playerId), ("k", key), ("v", value), ("e", expectedVersion));
        return await command.ExecuteNonQueryAsync() == 1;
    });

    /// <summary>
    /// Selects a constant instead of the body, so asking about a large file does not load it.
    /// </summary>
    public async Task<bool> ContentExistsAsync(string titleId, string key)
    {
        await using var connection = await OpenPublishedReadAsync();
        return await ScalarAsync(connection, null, "SELECT 1 FROM content WHERE title_id = @t AND content_key = @k", ("t", titleId), ("k", key)) is not (null or DBNull);
    }

    /// <summary>
    /// As with custom ids, a deleted account is returned with its flag set and the caller decides
    /// what that means.
    /// </summary>
    public async Task<PlayerRow?> FindPlayerBySocialIdAsync(string titleId, string socialId)
    {
        await using var connection = await OpenReadAsync();
        return await ReadPlayerAsync(
            connection,
            "SELECT p.player_id, p.title_id, p.display_name, p.created, p.deleted FROM social_links s JOIN players p ON p.player_id = s.player_id WHERE s.title_id = @t AND s.social_id = @s",
            ("t", titleId),
            ("s", socialId));
    }

    public async Task<SocialLinkRow?> GetSocialLinkAsync(string playerId)
    {
        await using var connection = await OpenReadAsync();
        await using var command = Command(connection, null, "SELECT social_id, full_name, friends FROM social_links WHERE player_id = @p", ("p", playerId));
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SocialLinkRow(playerId, reader.GetString(0), reader.GetString(1), ReadFriends(reader.GetString(2))) : null;
    }

    /// <summary>
    /// Wraps the transactional overload to turn a lost race into an outcome. The catch sits outside
    /// WriteAsync, so the transaction has been undone by then, including a link already taken from
    /// its former holder. The violation comes from the unique index on player_id, since the insert
    /// handles a conflict on the title and social id itself.
    /// </summary>
    public async Task<LinkOutcome> LinkSocialAsync(string titleId, string playerId, string socialId, string fullName, IReadOnlyList<string> friends, bool force)
    {
        ArgumentNullException.ThrowIfNull(friends);
        try
        {
            return await WriteAsync((connection, transaction) => LinkSocialAsync(connection, transaction, titleId, playerId, socialId, fullName, friends, force));
        }
        catch (DbException e) when (IsDuplicateKey(e))
        {
            // The account got another social user linked by a call racing this one.
            return LinkOutcome.AlreadyLinked;
        }
    }

    /// <summary>
    /// Looks at both sides of the link, who holds the social user and whom the account has linked,
    /// and then writes. The outcome is returned and not thrown, so whatever has been done by then
    /// is committed.
    /// </summary>
    private static async Task<LinkOutcome> LinkSocialAsync(
        DbConnection connection, DbTransaction transaction, string titleId, string playerId, string socialId, string fullName, IReadOnlyList<string> friends, bool force)
    {
        var holder = await ScalarAsync(connection, transaction, "SELECT player_id FROM social_links WHERE title_id = @t AND social_id = @s", ("t", titleId), ("s", socialId)) as string;
        var own = await ScalarAsync(connection, transaction, "SELECT social_id FROM social_links WHERE player_id = @p", ("p", playerId)) as string;
        // This comes before the question of the holder, so an account with another social user is
        // refused even with force: force moves a social user between accounts but does not replace
        // the one an account has.
        if (own != null && own != socialId)
        {
            return LinkOutcome.AlreadyLinked;
        }

        if (holder != null && holder != playerId)
        {
            if (!force)
            {
                return LinkOutcome.ClaimedByOther;
            }

            // The savepoint must precede the delete, so that only the delete can be taken back
            // later while the transaction itself goes on.
            await transaction.SaveAsync(MovedLink);
            await ExecuteAsync(connection, transaction, "DELETE FROM social_links WHERE title_id = @t AND social_id = @s", ("t", titleId), ("s", socialId));
        }

        // The condition on the update lets a conflict refresh the row only when it belongs to this
        // account. If another account took the social user in the meantime, the statement touches
        // no row instead of changing that account's name and friends.
        var written = await ExecuteCountAsync(
            connection,
            transaction,
            "INSERT INTO social_links (title_id, social_id, player_id, full_name, friends) VALUES (@t, @s, @p, @n, @f) ON CONFLICT (title_id, social_id) DO UPDATE SET full_name = excluded.full_name, friends = excluded.friends WHERE social_links.player_id = excluded.player_id",
            ("t", titleId),
            ("s", socialId),
            ("p", playerId),
            ("n", fullName),
            ("f", WriteFriends(friends)));
        if (written == 0)
        {
            // Another node linked the same social user to someone else between the look and the write; the
            // link taken from its holder above goes back.
            if (holder != null && holder != playerId)
            {
                // Returning normally commits, so without this the former holder would lose their
                // link to a call that is answered as refused. The condition repeats the one above
                // because the savepoint exists only on that path.
                await transaction.RollbackAsync(MovedLink);
            }

            return LinkOutcome.ClaimedByOther;
        }

        return LinkOutcome.Linked;
    }

    /// <summary>
    /// The unique index allows an account one link at most, so the count is 0 or 1.
    /// </summary>
    public async Task<bool> UnlinkSocialAsync(string playerId) =>
        await WriteAsync("DELETE FROM social_links WHERE player_id = @p", ("p", playerId)) > 0;

    /// <summary>
    /// Only updates: an account without a link matches no row and none is created for it.
    /// </summary>
    public Task UpdateSocialProfileAsync(string playerId, string fullName, IReadOnlyList<string> friends)
    {
        ArgumentNullException.ThrowIfNull(friends);
        return WriteAsync("UPDATE social_links SET full_name = @n, friends = @f WHERE player_id = @p", ("n", fullName), ("f", WriteFriends(friends)), ("p", playerId));
    }

    /// <summary>
    /// Looks up each distinct id over one connection. Ids linked to nobody are skipped, so the
    /// result can be shorter than the input and must not be matched to it by position. Deleted
    /// accounts are not filtered out.
    /// </summary>
    public async Task<IReadOnlyList<string>> FindPlayersBySocialIdsAsync(string titleId, IReadOnlyCollection<string> socialIds)
    {
        ArgumentNullException.ThrowIfNull(socialIds);
        var found = new List<string>();
        await using var connection = await OpenReadAsync();
        foreach (var id in socialIds.Distinct(StringComparer.Ordinal))
        {
            if (await ScalarAsync(connection, null, "SELECT player_id FROM social_links WHERE title_id = @t AND social_id = @s", ("t", titleId), ("s", id)) is string player)
            {
                found.Add(player);
            }
        }

        return found;
    }

    /// <summary>
    /// A statistic gets its version row only at the first NewStatisticVersionAsync, so a missing
    /// row is normal and means version 0.
    /// </summary>
    public async Task<int> GetStatisticVersionAsync(string titleId, string name)
    {
        await using var connection = await OpenReadAsync();
        var version = await ScalarAsync(connection, null, "SELECT version FROM statistic_versions WHERE title_id = @t AND name = @n", ("t", titleId), ("n", name));
        return version is null or DBNull ? 0 : Convert.ToInt32(version, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// One statement inserts version 1 or raises the existing number and returns the result, so two
    /// calls at once get different versions. The old values are not deleted: they stay under their
    /// version, and the new one simply has no rows yet.
    /// </summary>
    public Task<int> NewStatisticVersionAsync(string titleId, string name) => WriteAsync(async (connection, transaction) =>
    {
        var version = await ScalarAsync(
            connection,
            transaction,
            "INSERT INTO statistic_versions (title_id, name, version) VALUES (@t, @n, 1) ON CONFLICT (title_id, name) DO UPDATE SET version = statistic_versions.version + 1 RETURNING version",
            ("t", titleId),
            ("n", name));
        return Convert.ToInt32(version, System.Globalization.CultureInfo.InvariantCulture);
    });

    /// <summary>
    /// Overwrites whatever is stored, higher or lower; keeping a best score is up to the caller.
    /// The version is written as given and is not compared with the current one.
    /// </summary>
    public Task SetStatisticAsync(string titleId, string playerId, string name, int version, int value) => WriteAsync(
        "INSERT INTO statistics (title_id, name, version, player_id, value) VALUES (@t, @n, @v, @p, @x) ON CONFLICT (title_id, name, version, player_id) DO UPDATE SET value = excluded.value",
            ("t", titleId),
            ("n", name),
            ("v", version),
        ("p", playerId),
        ("x", value));

    /// <summary>
    /// Deleted players are left out inside the join, before the limit and offset apply, so the
    /// ranking closes up without gaps. The player id as second sort key makes the order definite,
    /// which keeps equal values from swapping places between two pages. The order matches the
    /// statistics_rank index.
    /// </summary>
    public async Task<IReadOnlyList<StatisticRow>> GetStatisticTopAsync(string titleId, string name, int version, int start, int count)
    {
        await using var connection = await OpenPublishedReadAsync();
        await using var command = Command(
            connection,
            null,
            "SELECT s.player_id, p.display_name, s.value FROM statistics s JOIN players p ON p.player_id = s.player_id AND p.deleted = 0 "
            + "WHERE s.title_id = @t AND s.name = @n AND s.version = @v ORDER BY s.value DESC, s.player_id ASC LIMIT @c OFFSET @o",
            ("t", titleId),
            ("n", name),
            ("v", version),
            ("c", count),
            ("o", start));
        var rows = new List<StatisticRow>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // The position is worked out before the row is added, so the list's count is the row's
            // place in this page: with start 10, the first row gets 10 and the second 11.
            rows.Add(new StatisticRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), Convert.ToInt32(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture), start + rows.Count));
        }

        return rows;
    }

    /// <summary>
    /// Reads the player's value and then counts who stands above it. These are two reads without a
    /// common transaction, so a score written in between can shift the position slightly. Null also
    /// covers a deleted player, whom the first read leaves out.
    /// </summary>
    public async Task<StatisticRow?> GetStatisticRowAsync(string titleId, string name, int version, string playerId)
    {
        var own = (await GetStatisticRowsAsync(titleId, name, version, [playerId])).FirstOrDefault();
        if (own == null)
        {
            return null;
        }

        await using var connection = await OpenReadAsync();
        // Counts with the same order and the same filter as GetStatisticTopAsync, which makes both
        // agree on positions. For A 50, B 50 and C 40, B has one above it (A, by id) and gets 1, C
        // gets 2, and A gets 0. A change to either query's order has to be made in both.
        var above = await ScalarAsync(
            connection,
            null,
            "SELECT COUNT(*) FROM statistics s JOIN players p ON p.player_id = s.player_id AND p.deleted = 0 "
            + "WHERE s.title_id = @t AND s.name = @n AND s.version = @v AND (s.value > @x OR (s.value = @x AND s.player_id < @p))",
            ("t", titleId),
            ("n", name),
            ("v", version),
            ("x", own.Value),
            ("p", playerId));
        return own with { Position = Convert.ToInt32(above, System.Globalization.CultureInfo.InvariantCulture) };
    }

    /// <summary>
    /// Players who are deleted or have no value are absent from the result.
    /// </summary>
    public async Task<IReadOnlyList<StatisticRow>> GetStatisticRowsAsync(string titleId, string name, int version, IReadOnlyCollection<string> playerIds)
    {
        ArgumentNullException.ThrowIfNull(playerIds);
        var rows = new List<StatisticRow>();
        await using var connection = await OpenReadAsync();
        foreach (var id in playerIds.Distinct(StringComparer.Ordinal))
        {
            await using var command = Command(
                connection,
                null,
                "SELECT s.player_id, p.display_name, s.value FROM statistics s JOIN players p ON p.player_id = s.player_id AND p.deleted = 0 "
                + "WHERE s.title_id = @t AND s.name = @n AND s.version = @v AND s.player_id = @p",
                ("t", titleId),
                ("n", name),
                ("v", version),
                ("p", id));
            await using var reader = await command.ExecuteReaderAsync();
            if (await reader.ReadAsync())
            {
                // The 0 is only a filler for the position; GetStatisticRowAsync replaces it, and
                // other callers must not read it as first place.
                rows.Add(new StatisticRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), Convert.ToInt32(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture), 0));
            }
        }

        return rows;
    }

    /// <summary>
    /// Nothing is held at this level; a provider with connections of its own overrides this and
    /// calls the base.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>An open connection for the schema's migration; pooled by the provider.</summary>
    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>
    /// Runs a writing call in a transaction and answers once that has committed, so no caller hears of a write the
    /// database could still lose. What the work throws rolls its writes back and reaches the caller. A provider may
    /// run several callers' works in one transaction, each undone alone when it throws, and answer them all at its
    /// commit; a work therefore reads and writes only through the connection and transaction it is given.
    /// </summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var result = await work(connection, transaction);
        // Reached only when the work returned. If it throws, the transaction is disposed without a
        // commit, which rolls it back, and then the connection is closed.
        await transaction.CommitAsync();
        return result;
    }

    /// <summary>One statement written; answers how many rows it touched.</summary>
    private Task<int> WriteAsync(string sql, params (string Name, object Value)[] parameters) =>
        WriteAsync((connection, transaction) => ExecuteCountAsync(connection, transaction, sql, parameters));

    /// <summary>
    /// An open connection for a call that only reads, outside any transaction: a provider whose writers take turns
    /// lets readers past them here.
    /// </summary>
    protected virtual Task<DbConnection> OpenReadAsync() => OpenAsync();

    /// <summary>
    /// An open connection for a read that may be a moment behind the last write: what operators publish (title data,
    /// content files) and leaderboard pages (everyone's scores, ranked). A provider with standbys may serve it from
    /// one. A caller's own data, sessions and state are never read here.
    /// </summary>
    protected virtual Task<DbConnection> OpenPublishedReadAsync() => OpenReadAsync();

    /// <summary>Whether the failure is a primary-key or unique violation.</summary>
    protected abstract bool IsDuplicateKey(DbException exception);

    /// <summary>A transaction that no other node's migration runs beside.</summary>
    protected abstract Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellation);

    /// <summary>Per-database settings made once before the schema is looked at.</summary>
    protected virtual Task PrepareAsync(DbConnection connection) => Task.CompletedTask;

    /// <summary>
    /// For statements whose row count does not matter. Providers use it too, for their migration
    /// lock.
    /// </summary>
    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The count is how callers learn the result of a conditional write: an insert that met a
    /// conflict and did nothing, or an update whose condition matched no row, answers 0.
    /// </summary>
    private static async Task<int> ExecuteCountAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The ids are kept as one JSON array in a text column; ReadFriends is its counterpart, and
    /// both have to change together.
    /// </summary>
    private static string WriteFriends(IReadOnlyList<string> friends) => System.Text.Json.JsonSerializer.Serialize(friends);

    /// <summary>
    /// Text that does not parse, or that holds a JSON null, gives an empty list, so one bad row
    /// does not make the whole link unreadable.
    /// </summary>
    private static List<string> ReadFriends(string text)
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<List<string>>(text) ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }

    /// <summary>
    /// Two kinds of nothing come out of here: null when no row matched, and DBNull when the row's
    /// column is NULL, as with MAX over an empty table. Callers that can meet either must test for
    /// both.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync();
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static Task<PlayerRow?> ReadPlayerAsync(DbConnection connection, string sql, params (string Name, object Value)[] parameters) =>
        ReadPlayerAsync(connection, null, sql, parameters);

    /// <summary>
    /// Reads columns by position, so each query passed in must select player_id, title_id,
    /// display_name, created and deleted in exactly this order. Only the first row is looked at,
    /// and no row gives null.
    /// </summary>
    private static async Task<PlayerRow?> ReadPlayerAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            return null;
        }

        return new PlayerRow(
            reader.GetString(0),
            reader.GetString(1),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            reader.GetInt64(3),
            Convert.ToInt64(reader.GetValue(4), System.Globalization.CultureInfo.InvariantCulture) != 0);
    }

    /// <summary>
    /// Eight random bytes become 16 uppercase hex digits. Nothing checks beforehand whether the id
    /// is in use; the primary key of players would refuse a repeat, and the custom id's claim would
    /// be rolled back with it.
    /// </summary>
    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
