using Engine;

namespace Plinth.Core.Boosters;

/// <summary>
/// One kind of booster. Configs made at run time (generated boosters) are saved records under their generated links,
/// so they are marked as such.
/// </summary>
[PrewarmAsset]
[SavedRecord]
public class BoosterConfig : DataAsset
{
    public BoosterType type;

    public BoosterOperation operation;

    public BoosterTargetLink target = new();

    public SpriteLink icon = new();

    /// <summary>The factor (multiplication) or the addend (addition).</summary>
    public long multiplier;

    /// <summary>The duration of one unit; 0 or less never expires.</summary>
    public long durationSeconds;

    public long cooldownSeconds;

    /// <summary>The most active units of this config; 0 or less is no limit.</summary>
    public int maxActiveBoostersAmount;

    /// <summary>A format whose {0} is the duration of one unit as a timer text.</summary>
    public string? descriptionKey;

    public bool activateInstantly;

    /// <summary>Timed boosters with equal tags (ordinal; two absent tags are equal) stack into one active entry.</summary>
    public string? mergingTag;

    public InstantBoosterHandlerLink instantBoosterHandler = new();

    public string OverviewDescKey => descriptionKey + "_overview";

    public bool IsTimed => durationSeconds > 0;
}
