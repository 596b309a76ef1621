/*
 * Builds the messages for refused returns; the pool calls one, then leaves its own state
 * unchanged.
 */
using Engine;

namespace Plinth.Core.Pooling;

/// <summary>The messages of a return a pool cannot accept.</summary>
internal static class PoolLog
{
    public static void Foreign(object? returned, Type itemType) =>
        EngineLog.LogError($"Cannot return {returned?.GetType().Name ?? "nothing"} to a pool of {itemType.Name}.");

    /// <summary>
    /// A repeated return is only a warning; a null item reads "Nothing".
    /// </summary>
    public static void NotTaken(object? item, Type itemType) =>
        EngineLog.LogWarning($"{item?.ToString() ?? "Nothing"} was returned to its pool of {itemType.Name} while not taken; the return is ignored.");
}
