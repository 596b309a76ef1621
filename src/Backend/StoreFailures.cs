using System.Data.Common;

namespace Backend;

/// <summary>How the service tells a store failure that is the caller's value from one that is the database's.</summary>
internal static class StoreFailures
{
    /// <summary>
    /// Whether the database refused a value it cannot hold (SQL state class 22, "data exception": a character its
    /// encoding has not, a string too long), which no retry mends. The input rules refuse such values first; this is
    /// for what they do not know of.
    /// </summary>
    public static bool IsUnstorableValue(DbException exception) =>
        exception?.SqlState is { Length: 5 } state && state.StartsWith("22", StringComparison.Ordinal);
}
