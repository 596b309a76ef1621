using Plinth.Core;

namespace Plinth.SeasonPass;

public class SeasonPassConfig : ModuleConfig
{
    /// <summary>The one season the module serves; none when it does not resolve to a season.</summary>
    public SeasonLink currentSeason = new();
}
