/*
 * Holds the saved state of one zone's transporter; Zone owns it and copies it through DeepCopy.
 */
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Gravelmoor.Model;

/// <summary>The transporter of a zone.</summary>
[SavedRecord]
public class Transporter : IDeepCopy<Transporter>, IUpgradableState
{
    public long level;

    /// <summary>Work force carried per trip.</summary>
    public BigNumber capacity;

    /// <summary>Work force loaded per second.</summary>
    public BigNumber loadingSpeed;

    public float moveSpeed;

    public SubordinateState subordinate = new();

    /// <summary>
    /// Separate from the zone's own pool, which the factories share.
    /// </summary>
    public SupervisorsPool supervisorsPool = new();

    public long Level => level;

    /// <summary>
    /// A field missing here would silently take its default in the copy. The two nested records are
    /// deep-copied, so the copy doesn't share them with the live state.
    /// </summary>
    public Transporter DeepCopy() => new()
    {
        level = level,
        capacity = capacity,
        loadingSpeed = loadingSpeed,
        moveSpeed = moveSpeed,
        subordinate = subordinate.DeepCopy(),
        supervisorsPool = supervisorsPool.DeepCopy(),
    };
}
