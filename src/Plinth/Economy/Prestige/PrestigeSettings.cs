namespace Plinth.Core.Prestige;

/// <summary>A prestige track: its levels in order, the first being where every track starts.</summary>
[Serializable]
public class PrestigeSettings
{
    public PresigeLevel[] levels = [];

    public ViewLink view = new();

    public PriceLink basePrice = new();

    /// <summary>A prestige is offered only while a level lies above the current one.</summary>
    public bool HasLevelAbove(int level) => level >= 0 && level < (levels?.Length ?? 0) - 1;

    [Serializable]
    public struct PresigeLevel
    {
        /// <summary>Paid to reach this level (the first level's price is never paid).</summary>
        public PriceLink price;

        /// <summary>The production multiplier while at this level.</summary>
        public float multiplier;

        /// <summary>Granted on reaching this level.</summary>
        public RewardLink reward;
    }
}
