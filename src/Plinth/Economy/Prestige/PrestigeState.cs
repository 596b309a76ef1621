namespace Plinth.Core.Prestige;

/// <summary>The saved position on a prestige track.</summary>
[SavedRecord]
public class PrestigeState : IDeepCopy<PrestigeState>
{
    /// <summary>Index into the track's levels; 0 at the start.</summary>
    public int level;

    public bool notifiedAboutAvailablePresitge;

    public virtual PrestigeState DeepCopy() => new() { level = level, notifiedAboutAvailablePresitge = notifiedAboutAvailablePresitge };
}
