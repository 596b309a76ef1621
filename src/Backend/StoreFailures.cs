using System.Data.Common;
using Npgsql;

namespace Backend;

/// <summary>How the service tells a store failure that is the caller's value from one that is the database's.</summary>
internal static class StoreFailures
{
    /// <summary>SQL state of a write sent to a server that only reads: a standby, or a primary being demoted.</summary>
    private const string ReadOnlyTransaction = "25006";

    /// <summary>
    /// Whether the database refused a value it cannot hold (SQL state class 22, "data exception": a character its
    /// encoding has not, a string too long), which no retry mends. The input rules refuse such values first; this is
    /// for what they do not know of.
    /// </summary>
    public static bool IsUnstorableValue(DbException exception) =>
        exception?.SqlState is { Length: 5 } state && state.StartsWith("22", StringComparison.Ordinal);

    /// <summary>
    /// Whether the call failed because the primary went away or is changing hands, so the same call may succeed on
    /// the next connection: what the driver counts as transient (a connection lost, the server shutting down or not
    /// yet taking connections, a timeout, a serialization failure), no member of a multi-host list being the primary
    /// just now (the driver does not count that one), and a write that reached a server which has become a standby.
    /// Whether what was sent before the failure was committed is not known.
    /// </summary>
    public static bool IsPrimaryGone(DbException exception) =>
        exception is { IsTransient: true } or { SqlState: ReadOnlyTransaction } or NpgsqlException { SqlState: null };
}
