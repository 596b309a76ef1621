using Engine;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor.Model;

/// <summary>
/// Whether a zone is unlocked, may be unlocked or is locked, from the saved records and the zones' parents. Parent
/// links that close a loop are invalid content: such a zone counts as locked, and the loop is reported by name once
/// per <see cref="ZoneStatuses"/> (the game's content check reports them all when a game is built).
/// </summary>
public sealed class ZoneStatuses
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The zones of the loop that the parent chain starting at the link runs into, or none.</summary>
    public static List<ZoneConfigLink>? FindParentLoop(ZoneConfigLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var chain = new List<ZoneConfigLink>();
        var current = link;
        while (current is { HasValue: true })
        {
            var seenAt = chain.FindIndex(z => z == current);
            if (seenAt >= 0)
            {
                return chain.GetRange(seenAt, chain.Count - seenAt);
            }

            chain.Add(current);
            current = current.Value?.parentZone;
        }

        return null;
    }

    public ZoneStatus Get(GameState state, ZoneConfigLink link)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(link);
        if (state.GetZone(link) is not null)
        {
            return ZoneStatus.Unlocked;
        }

        if (FindParentLoop(link) is { } loop)
        {
            Report(loop);
            return ZoneStatus.Locked;
        }

        // Without a loop a parent counts as unlocked exactly when it has a saved record.
        var parent = link.Value?.parentZone;
        return parent is not { HasValue: true } || state.GetZone(parent) is not null ? ZoneStatus.AvailableToUnlock : ZoneStatus.Locked;
    }

    /// <summary>Reports every loop among the zones of the given worlds, each once.</summary>
    public void ReportLoops(IEnumerable<WorldConfigLink> worlds)
    {
        ArgumentNullException.ThrowIfNull(worlds);
        foreach (var world in worlds)
        {
            foreach (var zone in world?.Value?.zones ?? [])
            {
                if (zone is not null && FindParentLoop(zone) is { } loop)
                {
                    Report(loop);
                }
            }
        }
    }

    private void Report(List<ZoneConfigLink> loop)
    {
        var names = loop.Select(z => z.GetPath()).ToList();
        var key = string.Join('|', names.Order(StringComparer.Ordinal));
        if (_reported.Add(key))
        {
            EngineLog.LogError("The parent zones form a loop (" + string.Join(" -> ", names) + " -> " + names[0] + "); these zones stay locked.");
        }
    }
}
