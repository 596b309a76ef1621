/*
 * Holds the counts taken after one soak round and formats them as a Markdown table row under the
 * shared header.
 */
using System.Globalization;

namespace Brannock.Pacing;

/// <summary>What lived after one soak round (the zone is the one played in the round).</summary>
public readonly record struct SoakRound(
    int Round,
    string Zone,
    bool Prestiged,
    int Prestiges,
    int SceneObjects,
    int Colliders,
    int Pools,
    int PooledTaken,
    int PooledIdle,
    int ClockHandlers,
    int FundsHandlers,
    int SaveHandlers,
    long MemoryBytes,
    long SaveBytes,
    long FolderBytes,
    int LogEntries)
{
    /// <summary>
    /// The columns must stay in the order the row formatter writes its values, since nothing else
    /// ties the two together.
    /// </summary>
    public const string Header = "| Round | Zone | Prestige | Prestiges | Scene objects | Colliders | Pools | Pooled taken | Pooled idle | Clock handlers | Funds handlers | Save handlers | Memory KB | Save KB | Data folder KB | Log lines |\n| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |";

    public int PooledViews => PooledTaken + PooledIdle;

    /// <summary>
    /// Shifting right by 10 divides bytes by 1024 and drops the remainder, so 1536 bytes print as 1
    /// and anything under 1024 as 0.
    /// </summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"| {Round} | {Zone} | {(Prestiged ? "yes" : "-")} | {Prestiges} | {SceneObjects} | {Colliders} | {Pools} | {PooledTaken} | {PooledIdle} | {ClockHandlers} | {FundsHandlers} | {SaveHandlers} | {MemoryBytes >> 10} | {SaveBytes >> 10} | {FolderBytes >> 10} | {LogEntries} |");
}
