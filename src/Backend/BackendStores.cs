/*
 * Turns a node's options into its store, which BackendHost then migrates and later disposes.
 */
using Backend.Storage;

namespace Backend;

/// <summary>Picks the store the options name.</summary>
public static class BackendStores
{
    public const string DatabaseFileName = "backend.db";

    /// <summary>
    /// A null, empty or whitespace-only PostgresConnection selects the SQLite file in DataFolder;
    /// otherwise DataFolder is ignored here.
    /// </summary>
    public static IBackendStore Open(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return string.IsNullOrWhiteSpace(options.PostgresConnection)
            ? new SqliteBackendStore(Path.Combine(options.DataFolder, DatabaseFileName))
            : new PostgresBackendStore(options.PostgresConnection);
    }
}
