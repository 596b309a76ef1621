using Engine;

namespace Plinth.Core.Boosters;

/// <summary>The recipe of a generated booster: each value is drawn from its list.</summary>
[PrewarmAsset]
public class BoosterTemplate : DataAsset
{
    public bool stackable;

    public BoosterType type;

    public BoosterTargetLink[] possibleTargets = [];

    public SpriteLink[] possibleIcons = [];

    public long[] possibleMultipliers = [];

    public long[] possibleDurations = [];

    public long[] possibleCooldownSeconds = [];
}
