using Backend.Storage;

namespace Backend;

/// <summary>
/// What only an operator does, straight on the store and never through the client's calls: title data, the keys
/// players may not write themselves (such as the developer flag), content files, deleting an account.
/// </summary>
public sealed class BackendOperator
{
    private readonly IBackendStore _store;
    private readonly TimeProvider _time;

    public BackendOperator(IBackendStore store, TimeProvider? time = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _time = time ?? TimeProvider.System;
    }

    public Task SetTitleDataAsync(string titleId, string key, string value) =>
        _store.SetTitleDataAsync(InputRules.TitleId(titleId), InputRules.DataKey(key), InputRules.StoredValue(value ?? string.Empty, key));

    /// <summary>Writes a player's value; an operator's write is held to no quota.</summary>
    public Task SetPlayerDataAsync(string playerId, string key, string value) =>
        _store.SetPlayerDataAsync(playerId, new Dictionary<string, string> { [InputRules.DataKey(key)] = InputRules.StoredValue(value ?? string.Empty, key) }, 0, _time.GetUtcNow().ToUnixTimeSeconds());

    public Task PutContentAsync(string titleId, string key, byte[] content) =>
        _store.PutContentAsync(InputRules.TitleId(titleId), InputRules.ContentKey(key), content);

    /// <summary>Starts a new season of the statistic: posts and reads go to its next version, where every value starts over.</summary>
    public Task<int> NewStatisticVersionAsync(string titleId, string name) =>
        _store.NewStatisticVersionAsync(InputRules.TitleId(titleId), InputRules.DataKey(name));

    public Task SetDeletedAsync(string playerId, bool deleted) => _store.SetDeletedAsync(playerId, deleted);
}
