using Engine;

namespace Plinth.Core.Supervisors;

/// <summary>How a station's supervisors are generated and priced.</summary>
[PrewarmAsset]
public class SupervisorTemplate : DataAsset
{
    /// <summary>Pick first names by the skin's gender.</summary>
    public bool enableGender;

    public List<string> femaleNamePool = new();

    public List<string> maleNamePool = new();

    public List<string> namesPool = new();

    public List<string> lastNamesPool = new();

    public List<LevelRoll> levelsPool = new();

    public List<AbilityLink> abilitiesPool = new();

    public SupervisorFamilyLink family = new();

    public float priceMultiplier = 3f;

    public BigNumber basePrice;

    /// <summary>The ability of a first supervisor (one bought while its pool holds none).</summary>
    public AbilityLink firstAbility = new();

    /// <summary>
    /// A level and skin by chance: the rolls are shuffled and the first whose chance is at least one uniform draw in
    /// [0, 1] wins; each chance is a threshold of its own, not a share of a total. When none qualifies, a random roll.
    /// </summary>
    public void RollLevel(out int level, out SupervisorSkinLink skin)
    {
        var rolls = new List<LevelRoll>(levelsPool);
        rolls.Shuffle();
        var number = ExtentionMethods.Generator.Value;
        foreach (var roll in rolls)
        {
            if (roll.chance >= number)
            {
                level = roll.level;
                skin = roll.skin;
                return;
            }
        }

        var picked = rolls.Random();
        level = picked?.level ?? 0;
        skin = picked?.skin ?? new SupervisorSkinLink();
    }

    public SupervisorSkinLink GetFirstSupervisorSkin() => levelsPool.Count > 0 ? levelsPool[0].skin : new SupervisorSkinLink();

    /// <summary>The base price multiplied by the multiplier once per supervisor bought, rounded at every step.</summary>
    public BigNumber GetPrice(int amountOfSupervisors)
    {
        var price = basePrice.Value;
        for (var i = 0; i < amountOfSupervisors; i++)
        {
            price = price.MultiplyByFloat(priceMultiplier, 1000);
        }

        return price;
    }

    [Serializable]
    public class LevelRoll
    {
        public int level;

        /// <summary>The threshold a uniform draw in [0, 1] must not exceed.</summary>
        public float chance;

        public SupervisorSkinLink skin = new();
    }
}
