using Plinth.Core;

namespace Plinth.RateUs;

public class RateUsConfig : ModuleConfig
{
    /// <summary>The prompt shows on every attempt whose count is a multiple of this; 0 or less never shows it.</summary>
    public int rateFrequency = 5;

    /// <summary>Once the prompt has been shown this many times the game counts as rated.</summary>
    public int maxRatePrompts = 3;
}
