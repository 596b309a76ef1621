/*
 * Extends the shared prestige state with zonesCleared; Zone holds it as a nullable record.
 */
using Plinth.Core;
using Plinth.Core.Prestige;

namespace Plinth.Gravelmoor.Model;

/// <summary>A zone's place on its prestige track.</summary>
[SavedRecord]
public class ZonePrestigeState : PrestigeState, IDeepCopy<ZonePrestigeState>
{
    public long zonesCleared;

    /// <summary>
    /// Doesn't call the base copy, so inherited fields must be listed here too.
    /// </summary>
    public override ZonePrestigeState DeepCopy() => new()
    {
        level = level,
        notifiedAboutAvailablePresitge = notifiedAboutAvailablePresitge,
        zonesCleared = zonesCleared,
    };
}
